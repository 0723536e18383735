using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// A bare window that draws what a busy menu draws: 108 textured cards and 50 labels at 60 fps.
// It prints the time of its first frame the way the game does, and runs until it is stopped.
Rl.SetTraceLogLevel(TraceLogLevel.Warning);
Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
Rl.InitWindow(1280, 720, "bare loop");
Rl.SetTargetFPS(60);

var img = Rl.GenImageGradientLinear(250, 350, 45, Color.White, Color.SkyBlue);
Rl.ImageDrawRectangleLines(ref img, new Rectangle(4, 4, 242, 342), 6, Color.DarkBlue);
var card = Rl.LoadTextureFromImage(img);
Rl.UnloadImage(img);
Rl.GenTextureMipmaps(ref card);
Rl.SetTextureFilter(card, TextureFilter.Trilinear);
var font = Rl.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "DejaVuSans.ttf"), 24, null!, 0);

int frame = 0;
int maxFrames = args.Length > 0 && int.TryParse(args[0], out var m) ? m : 0;
while (!Rl.WindowShouldClose())
{
    Rl.BeginDrawing();
    Rl.ClearBackground(Color.DarkGreen);
    for (int i = 0; i < 108; i++)
    {
        float x = 20 + (i % 18) * 68, y = 40 + (i / 18) * 105;
        Rl.DrawTexturePro(card, new Rectangle(0, 0, 250, 350), new Rectangle(x, y, 64, 90), Vector2.Zero, (i % 5) - 2, Color.White);
    }
    for (int i = 0; i < 50; i++)
        Rl.DrawTextEx(font, $"Label {i} {frame % 100}", new Vector2(20 + (i % 5) * 250, 12 + (i / 5) * 70), 20, 0, Color.Gold);
    Rl.EndDrawing();
    if (frame++ == 0)
        Console.WriteLine($"BareLoop first frame at {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s of the process");
    if (maxFrames > 0 && frame >= maxFrames) break;
}
Rl.UnloadFont(font);
Rl.UnloadTexture(card);
Rl.CloseWindow();

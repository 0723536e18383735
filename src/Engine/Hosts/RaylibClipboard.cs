using Rl = Raylib_cs.Raylib;

namespace Engine;

/// <summary>The desktop clipboard through the open window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Rl.GetClipboardText_() ?? "";
        set => Rl.SetClipboardText(value ?? "");
    }
}

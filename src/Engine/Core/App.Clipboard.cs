namespace Engine;

/// <summary>The system clipboard as the app sees it; the window host swaps in the real one.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard held in memory, for headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}

public sealed partial class App
{
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
}

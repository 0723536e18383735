namespace Engine;

public sealed partial class App
{
    private readonly List<Action> _frameTickers = new();

    /// <summary>
    /// Adds a per-frame service (tweens, sound devices) that runs every step right after the
    /// behaviours' Update, with this app current.
    /// </summary>
    public void AddFrameTicker(Action tick)
    {
        if (!_frameTickers.Contains(tick)) _frameTickers.Add(tick);
    }

    public void RemoveFrameTicker(Action tick) => _frameTickers.Remove(tick);

    private void RunFrameTickers()
    {
        foreach (var tick in _frameTickers.ToArray())
        {
            try { tick(); }
            catch (Exception ex) { Log.Exception("FrameTicker", ex); }
        }
    }
}

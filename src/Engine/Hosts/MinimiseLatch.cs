namespace Engine;

/// <summary>
/// The window's minimise and restore as they happened, between two polls: while the window
/// is minimised the frame loop can stand still inside the buffer swap, so a minimise and the
/// restore after it arrive within one poll and a once-a-frame look at the window's state
/// sees neither. The host hands these to the app in order, so it hears a pause and then a resume.
/// </summary>
public sealed class MinimiseLatch
{
    private readonly List<bool> _queue = new();

    /// <summary>Changes waiting for the next frame.</summary>
    public int Pending => _queue.Count;

    public void Minimised() => _queue.Add(true);
    public void Restored() => _queue.Add(false);

    /// <summary>Tells the app every waiting change, in order: a pause for a minimise, a resume for a restore.</summary>
    public void DrainInto(App app)
    {
        foreach (var minimised in _queue) app.Pause(minimised);
        _queue.Clear();
    }
}

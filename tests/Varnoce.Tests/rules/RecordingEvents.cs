/*
 * Sits between the rules and a table so that a test can check what was announced and in which
 * order. A call becomes a TableEvent in one shared list and then goes on to the wrapped table, or
 * to the move link for a sent move. The filtered members hold nothing of their own; they work out
 * their answer from that list when read.
 */
namespace Varnoce.Tests.rules;

/// <summary>What a table's rules announced, one entry per event.</summary>
public abstract record TableEvent;
public sealed record SoundPlayed(int Sound) : TableEvent;
public sealed record BuracoSoundPlayed(BuracoType Type, bool LeftTeam) : TableEvent;
public sealed record PopUpShown(string Key) : TableEvent;
public sealed record RulePopUpShown(string Key) : TableEvent;
public sealed record ErrorShown(string Key) : TableEvent;
public sealed record MoveSent(TableMove Move) : TableEvent;
public sealed record TurnPassed(int Seat) : TableEvent;
public sealed record RoundEnding(float Seconds, bool LoadNextRoundNormally) : TableEvent;
public sealed record PotTaken(int Seat) : TableEvent;
public sealed record DrawPileChanged(bool CardAdded) : TableEvent;

/// <summary>Records every event the rules announce at a table, and every move it sends, and passes each on to the table's own answer.</summary>
public sealed class RecordingEvents(ITableEvents table, IMoveLink? link = null) : ITableEvents, IMoveLink
{
    public List<TableEvent> All { get; } = new();

    /// <summary>
    /// Lazy: All is read when the result is enumerated, so events added after the call still turn
    /// up in it. Sent and Sounds copy it into lists, which stay as they were.
    /// </summary>
    public IEnumerable<T> Of<T>() where T : TableEvent => All.OfType<T>();

    /// <summary>The keys of every popup and rule popup, in order.</summary>
    public List<string> PopUps => All.Select(e => e switch { PopUpShown p => p.Key, RulePopUpShown r => r.Key, _ => null }).OfType<string>().ToList();

    public List<TableMove> Sent => Of<MoveSent>().Select(m => m.Move).ToList();

    public List<int> Sounds => Of<SoundPlayed>().Select(s => s.Sound).ToList();

    public bool RoundEnded => Of<RoundEnding>().Any();

    /// <summary>
    /// RoundEnded turns false again here, while lists taken earlier from PopUps, Sent or Sounds
    /// keep their entries.
    /// </summary>
    public void Clear() => All.Clear();

    /// <summary>
    /// Recording comes before forwarding, so an event that the table's answer raises through this
    /// recorder lands after its cause.
    /// </summary>
    public void Sound(int sound) { All.Add(new SoundPlayed(sound)); table.Sound(sound); }
    public void BuracoSound(BuracoType type, bool leftTeam) { All.Add(new BuracoSoundPlayed(type, leftTeam)); table.BuracoSound(type, leftTeam); }
    public void PopUp(string key) { All.Add(new PopUpShown(key)); table.PopUp(key); }
    public void RulePopUp(string key) { All.Add(new RulePopUpShown(key)); table.RulePopUp(key); }
    public void ErrorMessage(string key) { All.Add(new ErrorShown(key)); table.ErrorMessage(key); }
    /// <summary>
    /// Without a link the move is recorded and goes no further.
    /// </summary>
    void IMoveLink.Submit(TableMove move) { All.Add(new MoveSent(move)); link?.Submit(move); }
    void ITableEvents.TurnPassed(int seat) { All.Add(new TurnPassed(seat)); table.TurnPassed(seat); }
    void ITableEvents.RoundEnding(float seconds, bool loadNextRoundNormally) { All.Add(new RoundEnding(seconds, loadNextRoundNormally)); table.RoundEnding(seconds, loadNextRoundNormally); }
    void ITableEvents.PotTaken(int seat) { All.Add(new PotTaken(seat)); table.PotTaken(seat); }
    void ITableEvents.DrawPileChanged(bool cardAdded) { All.Add(new DrawPileChanged(cardAdded)); table.DrawPileChanged(cardAdded); }
}

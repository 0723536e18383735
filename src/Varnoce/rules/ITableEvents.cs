namespace Varnoce;

/// <summary>
/// What the rules announce to the table they play on. The rules change the table state and say
/// what happened here; each table answers with its screen, its sounds and, online, the network.
/// The rules never call those themselves.
/// </summary>
public interface ITableEvents
{
    /// <summary>A UI sound by its number (see <see cref="TableSounds"/>).</summary>
    void Sound(int sound);

    /// <summary>A meld became, or changed, its buraco class on the given team's side.</summary>
    void BuracoSound(BuracoType type, bool leftTeam);

    /// <summary>A message at the table by its text key, with the error sound.</summary>
    void PopUp(string key);

    /// <summary>A rule's explanation at the table by its text key.</summary>
    void RulePopUp(string key);

    /// <summary>A message in the error popup by its text key (a move that cannot go yet).</summary>
    void ErrorMessage(string key);

    /// <summary>The turn passed to <paramref name="seat"/>.</summary>
    void TurnPassed(int seat);

    /// <summary>The round is over: the table shows its end and, normally, loads the next round after the seconds.</summary>
    void RoundEnding(float seconds, bool loadNextRoundNormally);

    /// <summary>A seat took a pot into its hand.</summary>
    void PotTaken(int seat);

    /// <summary>The draw pile changed; <paramref name="cardAdded"/> when a card went onto it.</summary>
    void DrawPileChanged(bool cardAdded);
}

/*
 * Builds each sound in code from oscillator tones and filtered noise, so no recordings are read
 * here. Register ties a resource path to a builder, and the static properties later fetch the
 * clips by that same path, so Register has to run on an app's registry before they can find
 * anything. Builders work in layers: small voices and noise bursts return raw sample buffers,
 * Synth.Mix joins them as (buffer, start in seconds, gain), and Synth.ToClip turns the result into
 * a named clip. Melodies are written as semitones from C5 and pass through N to become
 * frequencies.
 */
using Engine;

namespace Varnoce;

/// <summary>
/// The game's sound tables, synthesized: the table sounds the main UI manager indexes and the
/// effects of the sound manager. Registered as assets; the static lookups read the current app's.
/// </summary>
public static class GameSounds
{
    /// <summary>The folder every sound path lies in.</summary>
    public const string Folder = "Sounds/";
    /// <summary>
    /// The four paths ending in Clips or clips and the two buraco paths name arrays and are read
    /// with LoadAll; the others name a single clip. Each constant spells out the prefix itself, so
    /// changing Folder alone moves nothing.
    /// </summary>
    public const string ClipsPath = "Sounds/clips";
    public const string SlideClipsPath = "Sounds/slideClips";
    public const string PlaceClipsPath = "Sounds/placeClips";
    public const string EndTurnClipsPath = "Sounds/endTurnClips";
    public const string ClickPath = "Sounds/click";
    public const string NudgePath = "Sounds/nudge";
    public const string MessageNotifPath = "Sounds/messageNotif";
    public const string FriendRequestNotifPath = "Sounds/friendRequestNotif";
    public const string LevelUpPath = "Sounds/levelUp";
    public const string ClubNotifPath = "Sounds/clubNotif";
    public const string SpectatorNotifPath = "Sounds/spectatorNotif";
    public const string EventNotifPath = "Sounds/eventNotif";
    public const string BuracoLeftPath = "Sounds/buracoLeft";
    public const string BuracoRightPath = "Sounds/buracoRight";

    /// <summary>
    /// Builders are passed as functions, not as finished clips. A path must keep the shape its
    /// reader expects: changing a builder from one clip to an array means changing Load to LoadAll
    /// in its property too.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        ArtCache.Register(r, ClipsPath, BuildClips);
        ArtCache.Register(r, SlideClipsPath, BuildSlideClips);
        ArtCache.Register(r, PlaceClipsPath, BuildPlaceClips);
        ArtCache.Register(r, EndTurnClipsPath, BuildEndTurnClips);
        ArtCache.Register(r, ClickPath, () => Click("click"));
        ArtCache.Register(r, NudgePath, BuildNudge);
        ArtCache.Register(r, MessageNotifPath, () => Notification("messageNotif", new[] { 7, 14 }, 0.09f));
        ArtCache.Register(r, FriendRequestNotifPath, () => Notification("friendRequestNotif", new[] { 3, 7, 10 }, 0.08f));
        ArtCache.Register(r, LevelUpPath, LevelUp);
        ArtCache.Register(r, ClubNotifPath, () => Notification("clubNotif", new[] { 5, 9, 12 }, 0.1f));
        ArtCache.Register(r, SpectatorNotifPath, () => Notification("spectatorNotif", new[] { 12, 7 }, 0.1f));
        ArtCache.Register(r, EventNotifPath, () => Notification("eventNotif", new[] { 2, 9, 14, 9 }, 0.07f));
        ArtCache.Register(r, BuracoLeftPath, () => BuildBuracoFanfares(left: true));
        ArtCache.Register(r, BuracoRightPath, () => BuildBuracoFanfares(left: false));
    }

    /// <summary>
    /// Looked up on each access and not stored, so the properties below follow a change of the
    /// current app, and need one to exist.
    /// </summary>
    private static ResourceRegistry Res => App.Current.Resources;
    public static AudioClip[] clips => Res.LoadAll<AudioClip>(ClipsPath);
    public static AudioClip[] slideClips => Res.LoadAll<AudioClip>(SlideClipsPath);
    public static AudioClip[] placeClips => Res.LoadAll<AudioClip>(PlaceClipsPath);
    public static AudioClip[] _endTurnClips => Res.LoadAll<AudioClip>(EndTurnClipsPath);
    public static AudioClip? clickSound => Res.Load<AudioClip>(ClickPath);
    public static AudioClip? nudgeSound => Res.Load<AudioClip>(NudgePath);
    public static AudioClip[] BuracoTeamLeft => Res.LoadAll<AudioClip>(BuracoLeftPath);
    public static AudioClip[] BuracoTeamRight => Res.LoadAll<AudioClip>(BuracoRightPath);

    // Voices ------------------------------------------------------------------------------

    private static float N(int semitonesFromC5) => Synth.Note(semitonesFromC5 + 3);

    /// <summary>
    /// Takes a frequency, not a semitone number, so notes go through N first: Mallet(N(7)) rings
    /// the G above C5.
    /// </summary>
    private static float[] Mallet(float f, float len = 0.35f, float gain = 1f) => Synth.Bell(f, len, gain, 0.6f);

    /// <summary>
    /// A duller voice than Mallet: the low-pass at 3500 Hz trims the triangle's upper harmonics. It
    /// carries the loss tune, the pad under the win, and the fanfares that are not bright.
    /// </summary>
    private static float[] Soft(float f, float len, float gain = 1f)
        => Synth.LowPass(Synth.Tone(Wave.Triangle, f, len, new Adsr(0.01f, 0.08f, 0.6f, 0.15f), gain), 3500);

    // Table sounds ------------------------------------------------------------------------

    private static AudioClip Click(string name)
    {
        // The falling sine gives the click its pitch and the shorter noise burst its edge. Both
        // start at 0 and have no sustain, so they die away at once.
        var tick = Synth.Tone(Wave.Sine, 1900, 900, 0.02f, new Adsr(0.0005f, 0.02f, 0, 0.01f));
        var body = Synth.BandPass(Synth.Noise(0.015f, new Adsr(0.0005f, 0.012f, 0, 0.005f), 0.5f, 11), 1500, 6000);
        return Synth.ToClip(name, Synth.Mix((tick, 0, 1f), (body, 0, 0.6f)), 0.55f);
    }

    private static float[] SlideBuffer(float length, float lowHz, float highHz, int seed)
    {
        // The decay scales with the length, so short and long slides keep the same shape: 0.14 s
        // decays over 0.098 s. Different seeds keep slides of equal length from sounding
        // identical.
        var n = Synth.Noise(length, new Adsr(0.008f, length * 0.7f, 0.15f, 0.04f), 1f, seed);
        return Synth.BandPass(n, lowHz, highHz);
    }

    private static float[] PlaceBuffer(float pitch, int seed)
    {
        // The pitch drops to 55% in 0.06 s, for example 170 to 93.5 Hz, which reads as a knock
        // rather than a note.
        var thump = Synth.Tone(Wave.Sine, pitch, pitch * 0.55f, 0.06f, new Adsr(0.001f, 0.06f, 0, 0.02f));
        var snap = Synth.BandPass(Synth.Noise(0.025f, new Adsr(0.0005f, 0.02f, 0, 0.005f), 1f, seed), 800, 5000);
        return Synth.Mix((thump, 0, 1f), (snap, 0, 0.45f));
    }

    private static float[] Shuffle()
    {
        var parts = new List<(float[], float, float)>();
        // A fixed seed gives the same riffle on each build. The loop draws the time jitter first
        // and the gain second, so swapping them changes the sound.
        var rnd = new System.Random(5);
        for (int i = 0; i < 16; i++)
            parts.Add((SlideBuffer(0.035f, 1200, 6000, 20 + i), i * 0.032f + (float)rnd.NextDouble() * 0.006f, 0.6f + 0.4f * (float)rnd.NextDouble()));
        // The closing tap lands at 0.532 s, after the last slide has begun at 0.48 to 0.486 s.
        parts.Add((PlaceBuffer(160, 3), 16 * 0.032f + 0.02f, 0.8f));
        return Synth.Mix(parts.ToArray());
    }

    private static float[] Deal()
        => Synth.Mix((SlideBuffer(0.08f, 1500, 6500, 31), 0, 1f), (SlideBuffer(0.08f, 1500, 6500, 32), 0.11f, 0.9f), (SlideBuffer(0.08f, 1500, 6500, 33), 0.22f, 0.8f));

    private static float[] Fanfare(int rootFromC5, bool major, bool bright)
    {
        // Four semitones make a major third, three a minor one. With root -2 and minor, the notes
        // are -2, 1, 5 and 10.
        int third = major ? 4 : 3;
        var notes = new[] { rootFromC5, rootFromC5 + third, rootFromC5 + 7, rootFromC5 + 12 }.Select(N).ToArray();
        Func<float, float[]> voice = bright ? f => Mallet(f, 0.45f) : f => Soft(f, 0.25f);
        var arp = Synth.Arpeggio(notes, 0.085f, voice);
        var chord = Synth.Chord(notes.Skip(1), f => Mallet(f, 0.9f, 0.8f));
        // The four arpeggio notes start at 0, 0.085, 0.17 and 0.255 s, so the chord at 0.34 s
        // falls exactly on the next step. A new step length needs a new chord start.
        return Synth.Mix((arp, 0, 1f), (chord, 0.34f, 0.9f));
    }

    private static float[] Win()
    {
        var up = Synth.Arpeggio(new[] { 0, 4, 7, 12, 16 }.Select(N).ToArray(), 0.1f, f => Mallet(f, 0.5f));
        var chord = Synth.Chord(new[] { 12, 16, 19, 24 }.Select(N), f => Mallet(f, 1.4f, 0.9f));
        // Halving the frequency puts the pad an octave below the notes written here, under the
        // chord it starts with.
        var pad = Synth.Chord(new[] { 0, 7 }.Select(N), f => Soft(f / 2, 1.2f, 0.6f));
        return Synth.Echo(Synth.Mix((up, 0, 1f), (chord, 0.5f, 1f), (pad, 0.5f, 0.5f)), 0.16f, 0.25f, 2);
    }

    /// <summary>
    /// A minor triad going down, ending on the G below C5. Notes last 0.3 s but start 0.22 s apart,
    /// so each overlaps the next.
    /// </summary>
    private static float[] Lose()
        => Synth.Arpeggio(new[] { 7, 3, 0, -5 }.Select(N).ToArray(), 0.22f, f => Soft(f, 0.3f));

    private static float[] Alert()
        => Synth.Mix((Mallet(N(12), 0.25f), 0, 1f), (Mallet(N(7), 0.3f), 0.14f, 1f));

    /// <summary>
    /// Rises a fifth, where Alert falls a fourth, so the two stay distinct by ear.
    /// </summary>
    private static float[] TurnStart()
        => Synth.Mix((Mallet(N(7), 0.3f), 0, 0.9f), (Mallet(N(14), 0.45f), 0.09f, 1f));

    private static float[] Popup()
        => Synth.Mix((Synth.Tone(Wave.Sine, 500, 900, 0.05f, new Adsr(0.002f, 0.05f, 0, 0.02f)), 0, 1f), (Mallet(N(9), 0.2f, 0.6f), 0.03f, 1f));

    /// <summary>
    /// The noise seed is fixed, so ticks differ by pitch alone.
    /// </summary>
    private static float[] Tick(float pitch)
        => Synth.Mix((Synth.Tone(Wave.Sine, pitch, pitch * 0.8f, 0.03f, new Adsr(0.0005f, 0.03f, 0, 0.01f)), 0, 1f),
            (Synth.BandPass(Synth.Noise(0.01f, new Adsr(0.0005f, 0.008f, 0, 0.004f), 1f, 41), 2000, 7000), 0, 0.3f));

    private static float[] ClockWarning()
    {
        // A tick and a tock over one second: replayed while the turn clock runs low.
        var b = Synth.Mix((Tick(1500), 0, 1f), (Tick(1100), 0.5f, 0.85f));
        // The mix ends soon after the tock at 0.5 s. Padding it with silence to a full second
        // keeps the half-second beat even when the clip is replayed back to back.
        var full = new float[Synth.Samples(1f)];
        Synth.Add(full, b, 0);
        return full;
    }

    private static float[] RoundEnd()
        => Synth.Arpeggio(new[] { 0, 7, 4, 12 }.Select(N).ToArray(), 0.12f, f => Mallet(f, 0.6f));

    private static float[] Pop()
        => Synth.Tone(Wave.Sine, 300, 1200, 0.06f, new Adsr(0.002f, 0.06f, 0, 0.02f));

    /// <summary>The UI manager's table: the rows it plays by number are 9 (turn begins), 10 (popup), 11 (win), 12 (loss), 14 (turn-clock warning), 15 (round ends), 16.</summary>
    public static AudioClip[] BuildClips()
    {
        // Position is the contract: callers use the row number, so inserting or reordering rows
        // changes which sound they play. Add new rows at the end.
        var list = new (string Name, Func<float[]> Make)[]
        {
            ("click", () => Synth.Mix((Tick(1800), 0, 1f))),
            ("softClick", () => Tick(1200)),
            ("cardSlide", () => SlideBuffer(0.14f, 1200, 6000, 1)),
            ("cardPlace", () => PlaceBuffer(170, 2)),
            ("shuffle", Shuffle),
            ("deal", Deal),
            ("buraco", () => Fanfare(0, true, true)),
            ("alert", Alert),
            ("pop", Pop),
            ("turnStart", TurnStart),
            ("popup", Popup),
            ("win", Win),
            ("lose", Lose),
            ("chime", () => Mallet(N(7), 0.7f)),
            ("clockWarning", ClockWarning),
            ("roundEnd", RoundEnd),
            ("sparkle", () => Synth.Arpeggio(new[] { 7, 12, 16, 19 }.Select(N).ToArray(), 0.05f, f => Mallet(f, 0.3f, 0.7f))),
        };
        var clips = new AudioClip[list.Length];
        // Each row writes only its own slot, so the order holds whichever finishes first. Rows run
        // at the same time, so a builder must not share changing state; Shuffle makes its own
        // Random for instance. The lower 0.5 is chosen by name, so renaming clockWarning would
        // raise it to 0.7.
        Parallel.For(0, list.Length, i => clips[i] = Synth.ToClip(list[i].Name, list[i].Make(), list[i].Name == "clockWarning" ? 0.5f : 0.7f));
        return clips;
    }

    /// <summary>Item 0 is the draw; the rest are the discards, one picked at random.</summary>
    public static AudioClip[] BuildSlideClips() => new[]
    {
        Synth.ToClip("slideDraw", SlideBuffer(0.16f, 1000, 5000, 51), 0.6f),
        Synth.ToClip("slideDiscard1", Synth.Mix((SlideBuffer(0.11f, 1400, 6500, 52), 0, 1f), (PlaceBuffer(190, 53), 0.09f, 0.6f)), 0.65f),
        Synth.ToClip("slideDiscard2", Synth.Mix((SlideBuffer(0.09f, 1600, 7000, 54), 0, 1f), (PlaceBuffer(160, 55), 0.075f, 0.6f)), 0.65f),
    };

    /// <summary>
    /// The third is a double tap: a second, lower and quieter hit follows 0.05 s after the first.
    /// </summary>
    public static AudioClip[] BuildPlaceClips() => new[]
    {
        Synth.ToClip("place1", PlaceBuffer(170, 61), 0.65f),
        Synth.ToClip("place2", PlaceBuffer(150, 62), 0.65f),
        Synth.ToClip("place3", Synth.Mix((PlaceBuffer(185, 63), 0, 1f), (PlaceBuffer(160, 64), 0.05f, 0.7f)), 0.65f),
    };

    /// <summary>Item 1 tells the local player that the turn comes next, and opens a game.</summary>
    public static AudioClip[] BuildEndTurnClips() => new[]
    {
        Synth.ToClip("endTurn", Tick(900), 0.5f),
        Synth.ToClip("yourTurnNext", Synth.Mix((Mallet(N(4), 0.3f), 0, 1f), (Mallet(N(11), 0.4f), 0.1f, 0.9f)), 0.6f),
    };

    /// <summary>One fanfare per buraco type in type order: clean, semi-clean, dirty. The teams differ in key and colour.</summary>
    public static AudioClip[] BuildBuracoFanfares(bool left)
    {
        string side = left ? "Left" : "Right";
        // The right team plays three semitones lower. Its semi-clean fanfare has root -3 + 5 = 2,
        // the left team's 5.
        int root = left ? 0 : -3;
        // Holds four items, the last being buracoTwos. Passing left and !left as the bright flag
        // swaps the voices: the left team's semi-clean rings and its dirty is soft, the right
        // team's the other way round.
        return new[]
        {
            Synth.ToClip($"buracoClean{side}", Synth.Echo(Fanfare(root, true, true), 0.14f, 0.25f, 2), 0.7f),
            Synth.ToClip($"buracoSemiClean{side}", Fanfare(root + 5, true, left), 0.7f),
            Synth.ToClip($"buracoDirty{side}", Fanfare(root - 2, false, !left), 0.65f),
            Synth.ToClip($"buracoTwos{side}", Synth.Echo(Fanfare(root + 7, true, true), 0.12f, 0.2f, 2), 0.7f),
        };
    }

    private static AudioClip BuildNudge()
    {
        // A quick trill between two notes.
        var parts = new List<(float[], float, float)>();
        // Even steps play 12 and odd steps 16, a major third apart. The eighth note starts at
        // 0.385 s.
        for (int i = 0; i < 8; i++) parts.Add((Synth.Tone(Wave.Triangle, N(i % 2 == 0 ? 12 : 16), 0.045f, new Adsr(0.003f, 0.02f, 0.6f, 0.02f)), i * 0.055f, 1f));
        return Synth.ToClip("nudge", Synth.LowPass(Synth.Mix(parts.ToArray()), 4000), 0.6f);
    }

    /// <summary>
    /// Notes are semitones from C5, played in the order given. Each rings for 0.35 s, longer than
    /// the steps passed in Register, so they blend.
    /// </summary>
    private static AudioClip Notification(string name, int[] notes, float step)
        => Synth.ToClip(name, Synth.Arpeggio(notes.Select(N).ToArray(), step, f => Mallet(f, 0.35f)), 0.6f);

    private static AudioClip LevelUp()
    {
        var up = Synth.Arpeggio(new[] { 0, 4, 7, 12, 16, 19, 24 }.Select(N).ToArray(), 0.07f, f => Mallet(f, 0.4f));
        // Enters at 0.5 s, just after the seventh and last note of the run starts at 6 × 0.07 =
        // 0.42 s.
        var chord = Synth.Chord(new[] { 12, 16, 19 }.Select(N), f => Mallet(f, 1.0f));
        return Synth.ToClip("levelUp", Synth.Echo(Synth.Mix((up, 0, 1f), (chord, 0.5f, 0.9f)), 0.15f, 0.25f, 2), 0.7f);
    }
}

using BenchmarkDotNet.Running;

// "--computer-spread [turns] [online turns]" times computer turns one by one for their median and
// p99, offline and then online through the back end on the same seeds (0 online turns: offline only).
if (args.Length > 0 && args[0] == "--computer-spread")
{
    Varnoce.Benchmarks.ComputerTurnBenchmarks.Spread(args.Length > 1 ? int.Parse(args[1]) : 20000, args.Length > 2 ? int.Parse(args[2]) : 400);
    return;
}
// "--whole-game [games]" plays whole four-computer offline games and prints each one's CPU time.
if (args.Length > 0 && args[0] == "--whole-game")
{
    Varnoce.Benchmarks.WholeGameBenchmark.Report(args.Length > 1 ? int.Parse(args[1]) : 3);
    return;
}
// "--art-dump DIR" writes every drawn texture to PNG; "--first-start-art" times a first start's drawing.
if (args.Length > 1 && args[0] == "--art-dump")
{
    Varnoce.Benchmarks.ArtTools.Dump(args[1]);
    return;
}
if (args.Length > 0 && args[0] == "--first-start-art")
{
    Varnoce.Benchmarks.ArtTools.FirstStart();
    return;
}
// "--get-image [rounds]" times GetImage of 50 cached and 50 downloaded avatars.
if (args.Length > 0 && args[0] == "--get-image")
{
    Varnoce.Benchmarks.Accounts.ImageDownloadBenchmarks.Report(args.Length > 1 ? int.Parse(args[1]) : 10);
    return;
}
// "--progress [rounds]" times the badge arithmetic over 0 to 20000 points and a rankings page of 50 rows shown.
if (args.Length > 0 && args[0] == "--progress")
{
    Varnoce.Benchmarks.Accounts.ProgressBenchmarks.Report(args.Length > 1 ? int.Parse(args[1]) : 20);
    return;
}
// "--games [rounds]" times the administrator's running games over 500 started tables.
if (args.Length > 0 && args[0] == "--games")
{
    Varnoce.Benchmarks.Admin.GamesListBenchmarks.Report(args.Length > 1 ? int.Parse(args[1]) : 10);
    return;
}
// "--friends [rounds]" times 500 friends sorted by name, their rows built and drawn.
if (args.Length > 0 && args[0] == "--friends")
{
    Varnoce.Benchmarks.Social.FriendsListBenchmarks.Report(args.Length > 1 ? int.Parse(args[1]) : 10);
    return;
}
// "--club-members [rounds]" times an 80-member club's member list drawn on the clubs screen.
if (args.Length > 0 && args[0] == "--club-members")
{
    Varnoce.Benchmarks.Clubs.ClubMembersBenchmarks.Report(args.Length > 1 ? int.Parse(args[1]) : 5);
    return;
}
// "--photo [rounds]" times the photo's crop and the JPEG encoding of a 1024 x 1024 draft.
if (args.Length > 0 && args[0] == "--photo")
{
    Varnoce.Benchmarks.Accounts.PhotoBenchmarks.Report(args.Length > 1 ? int.Parse(args[1]) : 20);
    return;
}

// "--live-move [turns]" times moves of a two-player online table through the back end, and their replay.
if (args.Length > 0 && args[0] == "--live-move")
{
    Varnoce.Benchmarks.Sync.LiveMoveBenchmarks.Report(args.Length > 1 ? int.Parse(args[1]) : 25);
    return;
}

// "--referee-rooms [rooms]" runs the referee alone: its memory with that many rooms held (and ten times as many), a judgement's round trip.
if (args.Length > 0 && args[0] == "--referee-rooms")
{
    Varnoce.Benchmarks.Sync.RefereeRoomsBenchmark.Report(args.Length > 1 ? int.Parse(args[1]) : 50);
    return;
}

// "--auto-play-round [rounds]" has four clients in one process on auto-play play seeded rounds through the back end.
if (args.Length > 0 && args[0] == "--auto-play-round")
{
    Varnoce.Benchmarks.Sync.AutoPlayRoundBenchmark.Report(args.Length > 1 ? int.Parse(args[1]) : 3);
    return;
}

// "--live-game [games]" plays whole four-client online games through the back end: wall time, moves per second, the back end's CPU.
if (args.Length > 0 && args[0] == "--live-game")
{
    Varnoce.Benchmarks.Sync.LiveGameBenchmark.Report(args.Length > 1 ? int.Parse(args[1]) : 2);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }

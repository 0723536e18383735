using Engine;

namespace Varnoce;

/// <summary>Stand-in for the avatar cache refresh: the change fetches asked for are only kept.</summary>
public static class AvatarsDownloader
{
    private static readonly AppLocal<StandInCalls> _received = new(() => new StandInCalls());

    public static IReadOnlyList<string> ReceivedCalls => _received.Value;

    public static void GetDeltaAvatars() => _received.Value.Record("AvatarsDownloader.GetDeltaAvatars()");
}

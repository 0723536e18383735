using Engine;

namespace Varnoce;

/// <summary>Whether the device has a network path at all; says nothing about the back end answering.</summary>
public sealed class CheckNetwork : Behaviour
{
    private static readonly AppLocal<CheckNetwork?> _instance = new();

    public static CheckNetwork? instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>Asked of the operating system afresh on every read.</summary>
    public static bool IsConnected => App.Current.Os.InternetReachability is NetworkReachability.ViaLocalArea or NetworkReachability.ViaCarrier;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

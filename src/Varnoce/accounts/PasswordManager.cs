using Engine;

namespace Varnoce;

/// <summary>Stand-in for the password form: set up by the main UI manager, nothing more yet.</summary>
public partial class PasswordManager : Behaviour
{
    private static readonly AppLocal<PasswordManager?> _instance = new();
    public static PasswordManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}

// Stand-in: the create-password dialog's openings are only kept.
public partial class PasswordManager
{
    private static readonly AppLocal<StandInCalls> _calls = new(() => new StandInCalls());

    public static IReadOnlyList<string> ReceivedCalls => _calls.Value;

    public static void OnCreate(bool fromFacebook) => _calls.Value.Record("PasswordManager.OnCreate(" + fromFacebook + ")");
}

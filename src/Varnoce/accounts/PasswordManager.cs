using Engine;

namespace Varnoce;

/// <summary>Stand-in for the password form: set up by the main UI manager, nothing more yet.</summary>
public partial class PasswordManager : Behaviour
{
    private static readonly AppLocal<PasswordManager?> _instance = new();
    public static PasswordManager? instance { get => _instance.Value; set => _instance.Value = value; }

    public void Init() => instance = this;
}

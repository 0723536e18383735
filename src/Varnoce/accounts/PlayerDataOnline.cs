using Engine;

namespace Varnoce;

/// <summary>Stand-in for the server-side player record: the privacy flag, kept in memory.</summary>
public static partial class PlayerDataOnline
{
    private static readonly AppLocal<string> _acceptedPrivacyPolicy = new(() => "0");

    /// <summary>"1" once the player accepted the privacy policy, else "0".</summary>
    public static string AcceptedPrivacyPolicy { get => _acceptedPrivacyPolicy.Value; set => _acceptedPrivacyPolicy.Value = value ?? "0"; }
}

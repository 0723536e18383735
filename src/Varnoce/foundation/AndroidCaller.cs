using Engine;

namespace Varnoce;

/// <summary>
/// Whether the social apps the product's pages open in are installed. On the desktop the
/// browser stands in for them, so their packages count as present.
/// </summary>
public sealed class AndroidCaller : Behaviour
{
    private const string FacebookPackage = "com.facebook.katana";
    private const string InstagramPackage = "com.instagram.android";

    public static bool IsFBInstalled => checkPackageAppIsPresent(FacebookPackage);

    public static bool IsInstagramInstalled => checkPackageAppIsPresent(InstagramPackage);

    public static bool checkPackageAppIsPresent(string package)
        => package is FacebookPackage or InstagramPackage;
}

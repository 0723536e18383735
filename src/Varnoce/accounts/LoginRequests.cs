namespace Varnoce;

/// <summary>The identity providers of a social login, sent as decimal text.</summary>
public enum LoginIdentityProvider { Unknown = 0, Email = 1, Custom = 2, GameCenter = 3, GooglePlay = 4, Facebook = 9, Apple = 10 }

/// <summary>A nickname-or-e-mail login; the password is kept only as its digest.</summary>
public sealed class LoginByDisplayNameOrEmailRequest
{
    private string _digest = "";

    public string displayNameOrEmail = "";

    /// <summary>Assigning a password keeps its MD5 digest (32 lower-case hex digits); reading gives the digest.</summary>
    public string password { get => _digest; set => _digest = Helper.Md5Sum(value ?? ""); }

    public override string ToString() => "LoginByDisplayNameOrEmailRequest";
}

/// <summary>A registration by e-mail; the password is kept only as its digest.</summary>
public sealed class RegisterByEmailRequest
{
    private string _digest = "";

    public string DisplayName = "";
    public string Email = "";

    public string Password { get => _digest; set => _digest = Helper.Md5Sum(value ?? ""); }

    public override string ToString() => "RegisterByEmailRequest";
}

/// <summary>A Facebook or Google sign-in.</summary>
public sealed class LoginBySocialRequest
{
    public string AccessTokenOrId = "";
    public string Platform = "";
    public string DeviceId = "";

    public override string ToString() => "LoginBySocialRequest";
}

/// <summary>A nickname change; the password is kept only as its digest and is not sent.</summary>
public sealed class UpdateDisplayNameRequest
{
    private string _digest = "";

    public string DisplayName = "";
    public string PlayerId = "";

    public string Password { get => _digest; set => _digest = Helper.Md5Sum(value ?? ""); }

    public override string ToString() => "UpdateDisplayNameRequest";
}

namespace Sdk.Backend;

/// <summary>Codes of failed requests that any backend service can report.</summary>
public static class RequestErrorCodes
{
    public const int Unknown = 0;

    /// <summary>The request never reached the service (no network).</summary>
    public const int TransportError = 1;

    public const int Timeout = 2;
    public const int ServiceUnavailable = 3;

    /// <summary>The call needs a signed-in player.</summary>
    public const int NotSignedIn = 4;

    /// <summary>The call's arguments are not acceptable (empty key, unsupported value).</summary>
    public const int InvalidArgument = 5;

    /// <summary>The service's stored data is damaged; the request was refused rather than overwrite it.</summary>
    public const int DataDamaged = 6;
}

/// <summary>Codes the authentication service reports in <see cref="AuthenticationException"/>.</summary>
public static class AuthenticationErrorCodes
{
    /// <summary>The Play Games account being linked already belongs to another player.</summary>
    public const int AccountAlreadyLinked = 1001;

    /// <summary>A sign-in was refused because a player is signed in, or a sign-in is already in progress.</summary>
    public const int InvalidState = 1002;

    /// <summary>The Play Games server access code is missing, malformed or already used.</summary>
    public const int InvalidCode = 1003;
}

namespace Sdk.Backend;

/// <summary>A backend request that did not succeed; <see cref="ErrorCode"/> says why (see <see cref="RequestErrorCodes"/>).</summary>
public class RequestFailedException(int errorCode, string message, Exception? inner = null) : Exception(message, inner)
{
    public int ErrorCode { get; } = errorCode;
}

/// <summary>The authentication service refused a request; <see cref="RequestFailedException.ErrorCode"/> is one of <see cref="AuthenticationErrorCodes"/> or <see cref="RequestErrorCodes"/>.</summary>
public sealed class AuthenticationException(int errorCode, string message, Exception? inner = null)
    : RequestFailedException(errorCode, message, inner);

namespace Sdk.Consent;

/// <summary>A failure that the consent service reports: a code of <see cref="FormErrorCodes"/> and a message.</summary>
public sealed record FormError(int Code, string Message)
{
    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>The codes of <see cref="FormError"/>.</summary>
public static class FormErrorCodes
{
    /// <summary>The service failed inside: the form could not be built or shown.</summary>
    public const int Internal = 1;

    /// <summary>The consent information could not be fetched.</summary>
    public const int Network = 2;

    /// <summary>The call does not fit the state: no form is available, or the form was used already.</summary>
    public const int InvalidOperation = 3;
}

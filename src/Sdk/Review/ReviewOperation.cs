using Engine;

namespace Sdk.Review;

/// <summary>A review step that completes later: wait for <see cref="IsDone"/> (a routine can yield it), then read <see cref="Error"/>.</summary>
public class ReviewOperation : IAsyncOperation
{
    public bool IsDone { get; private set; }

    /// <summary>Meaningful once done.</summary>
    public ReviewErrorCode Error { get; private set; }

    internal void Complete(ReviewErrorCode error)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>A review step with a result, present when it ended with <see cref="ReviewErrorCode.NoError"/>.</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    T? _result;

    /// <summary>The result; null while not done or after an error.</summary>
    public T? GetResult() => _result;

    internal void Complete(ReviewErrorCode error, T? result)
    {
        _result = error == ReviewErrorCode.NoError ? result : null;
        Complete(error);
    }
}

/// <summary>Permission to show the review dialog once, from a successful request.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo() { }

    internal bool Used { get; set; }
}

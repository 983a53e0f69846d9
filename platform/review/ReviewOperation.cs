namespace Relay.Platform.Review;

/// <summary>An asynchronous request to the review service: done once it has a result or an error.</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    public T? Result { get; private set; }

    public void Succeed(T result)
    {
        Result = result;
        Error = ReviewErrorCode.NoError;
        IsDone = true;
    }

    public void Fail(ReviewErrorCode error)
    {
        Error = error;
        IsDone = true;
    }

    public static ReviewOperation<T> Failed(ReviewErrorCode error)
    {
        var operation = new ReviewOperation<T>();
        operation.Fail(error);
        return operation;
    }
}

namespace Crestline.Game.Store;

/// <summary>
/// A step of the review flow that completes later, on the game's thread: wait until
/// <see cref="IsDone"/>, then read <see cref="Error"/> and <see cref="Result"/>.
/// </summary>
public sealed class ReviewOperation<T>
{
    internal ReviewOperation() { }

    /// <summary>The step has completed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>How it ended; meaningful once done.</summary>
    public ReviewErrorCode Error { get; private set; }

    /// <summary>What it gave back; default unless done without error.</summary>
    public T Result { get; private set; }

    internal void Complete(T result, ReviewErrorCode error = ReviewErrorCode.NoError)
    {
        if (IsDone) throw new InvalidOperationException("A review step completes once.");
        Result = error == ReviewErrorCode.NoError ? result : default;
        Error = error;
        IsDone = true;
    }

    internal static ReviewOperation<T> Failed(ReviewErrorCode error)
    {
        var op = new ReviewOperation<T>();
        op.Complete(default, error);
        return op;
    }
}

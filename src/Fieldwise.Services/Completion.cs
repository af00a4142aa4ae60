namespace Fieldwise.Services;

/// <summary>
/// How an operation ended. Delivered later, on the thread that calls
/// <see cref="EmbeddedServices.DeliverCompletions"/> (the frame loop), never inside the call.
/// Test <see cref="IsFaulted"/> and <see cref="IsCanceled"/> before reading a result.
/// </summary>
public class Completion
{
    public Completion(ServiceError error = null, bool canceled = false) { Error = error; IsCanceled = canceled; }
    public ServiceError Error { get; }
    public bool IsFaulted => Error != null;
    public bool IsCanceled { get; }
    public bool IsCompletedSuccessfully => !IsFaulted && !IsCanceled;
}

public sealed class Completion<T> : Completion
{
    public Completion(T result) { Result = result; }
    public Completion(ServiceError error, bool canceled = false) : base(error, canceled) { }
    public T Result { get; }
}

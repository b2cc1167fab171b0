namespace Engine.Platform;

/// <summary>Why a request failed; every failure is one of these plus a plain message.</summary>
public enum ServiceError
{
    None,
    BadRequest,
    Unauthorized,   // unknown player, wrong or missing token, or a name taken by someone else
    Forbidden,      // acting on something that is not the caller's
    NotFound,
    NotYourTurn,
    Conflict,       // the state changed under the request (for example a finished match)
    TooLarge,
    Unavailable,    // the service could not be reached
}

/// <summary>The reply to one request: success with a value, or an error and its message.</summary>
public sealed class ServiceResult<T>
{
    public bool Success => Error == ServiceError.None;
    public ServiceError Error { get; }
    public string Message { get; }
    public T? Value { get; }

    private ServiceResult(ServiceError error, string message, T? value) { Error = error; Message = message; Value = value; }

    public static ServiceResult<T> Ok(T value) => new(ServiceError.None, "", value);
    public static ServiceResult<T> Fail(ServiceError error, string message) => new(error, message, default);

    public override string ToString() => Success ? $"ok {Value}" : $"{Error}: {Message}";
}

/// <summary>A failure raised inside the service's rules; the API turns it into an error reply.</summary>
public sealed class ServiceException(ServiceError error, string message) : Exception(message)
{
    public ServiceError Error { get; } = error;
}

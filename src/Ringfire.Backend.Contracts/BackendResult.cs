namespace Ringfire.Backend.Contracts;

/// <summary>A refusal: the numbered code and a short report for the log (never shown to the player as is).</summary>
public sealed record BackendError(int Code, string Message)
{
    public override string ToString() => $"{Code} {BackendErrorCodes.Name(Code)}: {Message}";
}

/// <summary>Exactly one of a value or an error.</summary>
public sealed class BackendResult<T>
{
    private BackendResult(T? value, BackendError? error)
    {
        Value = value;
        Error = error;
    }

    /// <summary>The answer; set when <see cref="IsSuccess"/>.</summary>
    public T? Value { get; }

    /// <summary>The refusal; set when not <see cref="IsSuccess"/>.</summary>
    public BackendError? Error { get; }

    public bool IsSuccess => Error is null;

    public static BackendResult<T> Success(T value) => new(value, null);

    public static BackendResult<T> Failure(BackendError error) => new(default, error);

    public static BackendResult<T> Failure(int code, string message) => new(default, new BackendError(code, message));

    public override string ToString() => IsSuccess ? $"ok {Value}" : $"error {Error}";
}

/// <summary>The answer of a call that has nothing to return but its success.</summary>
public sealed record BackendAck
{
    public static readonly BackendAck Instance = new();
}

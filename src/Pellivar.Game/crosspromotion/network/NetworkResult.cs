namespace CrossPromotion.Network;

/// <summary>The outcome of one cross-promotion request; made only by <see cref="Success"/> and <see cref="Failure"/>.</summary>
public sealed class NetworkResult<T>
{
    private NetworkResult(bool isSuccess, T? data, string? errorMessage)
    {
        IsSuccess = isSuccess;
        Data = data;
        ErrorMessage = errorMessage;
    }

    public bool IsSuccess { get; }

    /// <summary>The data; the default of <typeparamref name="T"/> on failure.</summary>
    public T? Data { get; }

    /// <summary>Why the request failed; none on success.</summary>
    public string? ErrorMessage { get; }

    public static NetworkResult<T> Success(T? data) => new(true, data, null);

    public static NetworkResult<T> Failure(string errorMessage) => new(false, default, errorMessage);
}

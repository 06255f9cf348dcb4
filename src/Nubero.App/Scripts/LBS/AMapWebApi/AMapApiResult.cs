/// <summary>The result of a mapping web API call: success with the record, or the error text; the body as received.</summary>
public sealed class AMapApiResult<T> where T : class
{
    AMapApiResult(bool success, string error, string raw, T? data) => (Success, Error, RawJson, Data) = (success, error, raw, data);

    public bool Success { get; }
    public string Error { get; }
    public string RawJson { get; }
    public T? Data { get; }

    public static AMapApiResult<T> Ok(T data, string raw) => new(true, "", raw ?? "", data);
    public static AMapApiResult<T> Fail(string error, string raw) => new(false, error ?? "", raw ?? "", null);
}

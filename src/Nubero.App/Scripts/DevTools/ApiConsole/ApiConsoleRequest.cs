/// <summary>One request of the API console: method, path (with its query) and the JSON body of a POST.</summary>
public sealed record ApiConsoleRequest(string method, string path, string? body);

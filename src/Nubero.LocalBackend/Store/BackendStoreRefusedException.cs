namespace Nubero.LocalBackend;

/// <summary>The store's file was made by a newer build (or is no store); it is left exactly as it was.</summary>
public sealed class BackendStoreRefusedException(string message, Exception? inner = null) : Exception(message, inner);

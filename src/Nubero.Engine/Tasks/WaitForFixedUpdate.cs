namespace Nubero.Engine;

/// <summary>Resumes on the next frame, after the fixed step.</summary>
public sealed class WaitForFixedUpdate { }

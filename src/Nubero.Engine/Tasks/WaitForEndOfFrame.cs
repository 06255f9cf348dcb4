namespace Nubero.Engine;

/// <summary>Resumes after the frame has been drawn, before it is presented (screen read-back happens here).</summary>
public sealed class WaitForEndOfFrame { }

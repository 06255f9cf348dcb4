using Nubero.UI;

namespace Nubero.CommonUI;

/// <summary>A short tip for the framework's tips view.</summary>
public sealed class TipsArgs : IUIArgs
{
    public TipsArgs(string? message, float? y = null)
    {
        Message = message ?? "";
        YOverride = y;
    }

    public string Message { get; }

    /// <summary>When set, the vertical anchored position given to the tip.</summary>
    public float? YOverride { get; }
}

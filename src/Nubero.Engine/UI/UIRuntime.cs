namespace Nubero.Engine.UI;

/// <summary>Hooks the UI systems into the frame: input, event system, fades, layout and drawing.</summary>
internal static class UIRuntime
{
    static bool installed;

    public static void EnsureInstalled()
    {
        if (installed) return;
        installed = true;
        EngineRuntime.AddPhaseHandler(FramePhase.Input, Input.BeginFrame, -100);
        EngineRuntime.AddPhaseHandler(FramePhase.EarlyUpdate, EventSystem.TickCurrent);
        EngineRuntime.AddPhaseHandler(FramePhase.Tweens, ColorTweenRunner.Step, 100);
        EngineRuntime.AddPhaseHandler(FramePhase.Layout, UpdateCanvasesAndLayout);
        EngineRuntime.AddPhaseHandler(FramePhase.Render, FrameRenderer.RenderFrame);
    }

    /// <summary>Screen-driven canvas sizes first, then the pending layout, then what follows layout (scroll views).</summary>
    public static void UpdateCanvasesAndLayout()
    {
        foreach (var s in CanvasScaler.enabledScalers.ToArray()) if (s) s.Apply();
        foreach (var c in Canvas.enabledCanvases.ToArray()) if (c) c.ApplyRootPlacement();
        LayoutRebuilder.RebuildPending();
        ScrollRect.AfterLayoutAll();
    }
}

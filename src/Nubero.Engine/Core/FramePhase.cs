namespace Nubero.Engine;

/// <summary>The steps of one frame that engine systems hook into, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Window events into the input state (the host), before anything else.</summary>
    Input,
    /// <summary>After the main-thread queue was drained, before the updates (input modules, event system).</summary>
    EarlyUpdate,
    /// <summary>The fixed step (physics), zero or more times a frame.</summary>
    FixedUpdate,
    /// <summary>After frame-stepped tasks and delayed calls: tweens.</summary>
    Tweens,
    /// <summary>After LateUpdate and scene loads: layout rebuilds.</summary>
    Layout,
    /// <summary>Draw every canvas and world sprite into the frame surface.</summary>
    Render,
    /// <summary>After end-of-frame tasks: present the frame.</summary>
    Present,
}

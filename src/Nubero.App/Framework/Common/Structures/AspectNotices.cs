using ardo.common.container;

namespace ardo.common.structures;

/// <summary>Calls a notice on every aspect of a container that answers it, in the order the aspects were added.</summary>
internal static class AspectNotices
{
    public static void Notify<TNotice>(IContainer container, Action<TNotice> notice)
    {
        foreach (var aspect in container.Aspects())
            if (aspect is TNotice target) notice(target);
    }
}

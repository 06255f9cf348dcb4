/*
 * Forwards a destroy notice to a container's IDestroy aspects, skipping the others.
 */
using ardo.common.container;

namespace ardo.common.structures;

public static class DestroyExtensions
{
    public static void OnDestroy(this IContainer container) => AspectNotices.Notify<IDestroy>(container, a => a.OnDestroy());
}

/*
 * Forwards a start notice to a container's IStart aspects, skipping the others.
 */
using ardo.common.container;

namespace ardo.common.structures;

public static class StartExtensions
{
    public static void OnStart(this IContainer container) => AspectNotices.Notify<IStart>(container, a => a.OnStart());
}

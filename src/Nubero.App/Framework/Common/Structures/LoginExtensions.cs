/*
 * Forwards a login notice to a container's ILogin aspects, skipping the others.
 */
using ardo.common.container;

namespace ardo.common.structures;

public static class LoginExtensions
{
    public static void OnLogin(this IContainer container) => AspectNotices.Notify<ILogin>(container, a => a.OnLogin());
}

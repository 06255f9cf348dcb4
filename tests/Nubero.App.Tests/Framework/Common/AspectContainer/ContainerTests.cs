/*
 * Pins down how a Container stores aspects under string keys and passes lifecycle notices on to
 * them. Each test builds its own Container and checks it through lookups, the Aspects() listing
 * and the aspect's own Container reference. Starter records the notices it gets and Plain answers
 * none, so the two together show which aspects are called and in what order.
 */
using ardo.common.container;
using ardo.common.structures;

namespace Nubero.App.Tests.Framework.Common.AspectContainer;

public class ContainerTests
{
    sealed class Starter : Aspect, IStart, ILogin, IDestroy
    {
        /// <summary>
        /// Shared by all Starter instances, so it shows the order between them; it outlives a test,
        /// so clear it before use.
        /// </summary>
        public static List<Starter> calls = new();
        public readonly List<string> notices = new();
        void IStart.OnStart() { calls.Add(this); notices.Add("start"); }
        void ILogin.OnLogin() => notices.Add("login");
        void IDestroy.OnDestroy() => notices.Add("destroy");
    }

    sealed class Plain : Aspect { }

    [Fact]
    public void A_second_aspect_under_the_default_key_is_refused_and_left_out()
    {
        var c = new Container();
        var first = c.AddAspect<Plain>();
        var second = new Plain();

        Assert.Throws<ArgumentException>(() => c.AddAspect(second));

        Assert.Same(first, c.GetAspect<Plain>(""));
        Assert.Same(c, first.Container);
        Assert.Null(second.Container);
        Assert.Equal(new IAspect[] { first }, c.Aspects());
    }

    [Fact]
    public void A_null_key_means_the_type_name()
    {
        var c = new Container();
        var plain = c.AddAspect(new Plain(), null);
        Assert.Same(plain, c.GetAspect<Plain>(null));
        Assert.Same(plain, c.GetAspect<Plain>("Plain"));
        Assert.Null(c.GetAspect<Plain>(""));
        // A key held by an aspect of another type throws on the cast, whereas a free key just
        // gives null.
        Assert.Throws<InvalidCastException>(() => c.GetAspect<Starter>("Plain"));
    }

    [Fact]
    public void Removing_frees_the_key_and_unlists_the_aspect()
    {
        var c = new Container();
        var old = c.AddAspect<Plain>("k");

        Assert.False(c.RemoveAspect<Plain>("missing"));
        Assert.True(c.RemoveAspect<Plain>("k"));

        Assert.Empty(c.Aspects());
        // Removal leaves this reference set, so it does not prove that the aspect is still in the
        // container.
        Assert.Same(c, old.Container);
        var fresh = c.AddAspect<Plain>("k");
        Assert.Same(fresh, c.GetAspect<Plain>("k"));
    }

    [Fact]
    public void Notices_reach_the_aspects_that_answer_them_in_insertion_order()
    {
        Starter.calls.Clear();
        var c = new Container();
        var a = c.AddAspect<Starter>("a");
        c.AddAspect<Plain>("b");
        var z = c.AddAspect<Starter>("c");

        c.OnStart();
        c.OnLogin();
        c.OnDestroy();

        Assert.Equal(new[] { a, z }, Starter.calls);
        Assert.Equal(new[] { "start", "login", "destroy" }, a.notices);
    }
}

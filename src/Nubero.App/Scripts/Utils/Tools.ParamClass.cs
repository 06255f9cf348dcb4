using System.Reflection;

public static partial class Tools
{
    const string WrapperNamespace = "Assets.AutoAnimator";

    /// <summary>
    /// The parameter wrapper of an animator: the class of <c>Assets.AutoAnimator</c> named after its controller
    /// with "ParamClass" appended, built around the animator; null when that class is not a T.
    /// </summary>
    /// <exception cref="NullReferenceException">No such class.</exception>
    /// <exception cref="InvalidOperationException">The class has not exactly one public constructor.</exception>
    public static T? GetParamClass<T>(Animator animator) where T : class
    {
        string name = (animator.runtimeAnimatorController?.name ?? "") + "ParamClass";
        var type = typeof(Tools).Assembly.GetType(WrapperNamespace + "." + name, throwOnError: false)
            ?? throw new NullReferenceException("Cannot find target type class");
        var constructors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
        if (constructors.Length != 1) throw new InvalidOperationException(name + " must have exactly one public constructor");
        return constructors[0].Invoke(new object[] { animator }) as T;
    }
}

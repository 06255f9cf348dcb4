namespace ardo.common.container;

/// <summary>
/// Holds aspects by key. A key of null stands for the simple name of the aspect type; the empty text is a key
/// of its own (the default).
/// </summary>
public interface IContainer
{
    T AddAspect<T>(string? key = "") where T : IAspect, new();
    T AddAspect<T>(T aspect, string? key = "") where T : IAspect;
    T? GetAspect<T>(string? key = "") where T : IAspect;
    bool RemoveAspect<T>(string? key = "") where T : IAspect;
    /// <summary>The live list of aspects in the order they were added.</summary>
    List<IAspect> Aspects();
}

namespace ardo.common.container;

/// <summary>A named part of a <see cref="IContainer"/>.</summary>
public interface IAspect
{
    IContainer? Container { get; set; }
}

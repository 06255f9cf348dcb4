using System.Collections;

namespace ardo.common.structures;

/// <summary>A part that loads over several frames; its host runs <see cref="OnLoad"/> in <see cref="LoadOrder"/>.</summary>
public interface ILoader
{
    IEnumerator OnLoad();
    int LoadOrder { get; }
}

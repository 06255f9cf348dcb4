/*
 * Implemented by aspects that DestroyExtensions.OnDestroy should reach through their container.
 */
namespace ardo.common.structures;

public interface IDestroy
{
    void OnDestroy();
}

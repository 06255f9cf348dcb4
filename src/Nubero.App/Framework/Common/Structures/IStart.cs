/*
 * Implemented by aspects that StartExtensions.OnStart should reach through their container.
 */
namespace ardo.common.structures;

public interface IStart
{
    void OnStart();
}

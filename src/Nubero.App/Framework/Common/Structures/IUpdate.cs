/*
 * Declares a per-update callback that receives the elapsed time as a float.
 */
namespace ardo.common.structures;

public interface IUpdate
{
    void OnUpdate(float deltaTime);
}

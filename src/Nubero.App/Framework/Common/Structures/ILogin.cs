/*
 * Implemented by aspects that LoginExtensions.OnLogin should reach through their container.
 */
namespace ardo.common.structures;

public interface ILogin
{
    void OnLogin();
}

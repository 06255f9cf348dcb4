namespace Nubero.Engine;

/// <summary>
/// Collision callbacks of a behaviour; implement the ones needed (public). Behaviours without the interface
/// get the same callbacks through methods of these names (any visibility, with a Collision2D or no argument).
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}

namespace Nubero.Engine;

/// <summary>
/// Trigger callbacks of a behaviour; implement the ones needed (public). Behaviours without the interface
/// get the same callbacks through methods of these names (any visibility, with a Collider2D or no argument).
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

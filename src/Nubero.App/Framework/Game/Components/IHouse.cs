/// <summary>Base of a house with a door and a camera limit.</summary>
public abstract class IHouse : MonoBehaviour
{
    public float DoorX;
    public Transform? OutPos;
    public Transform? InPos;
    public Collider2D? LimitCamaera;

    public virtual string Content1 => "";

    public virtual string Conten2 => "";

    public virtual void OpenDoor() { }

    public virtual void CloseDoor() { }
}

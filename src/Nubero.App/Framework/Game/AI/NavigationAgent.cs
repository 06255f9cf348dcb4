/// <summary>
/// Moves its object on the XY plane straight towards a destination at <see cref="speed"/> units per second
/// (scaled time), stopping <see cref="stoppingDistance"/> short of it; z stays as it is. There are no
/// obstacles here, so a route is the straight line from the object to the destination.
/// </summary>
public class NavigationAgent : MonoBehaviour
{
    public float speed = 3.5f;
    public float stoppingDistance;

    /// <summary>While true the agent keeps its route but does not move.</summary>
    public bool isStopped;

    /// <summary>Raised once each time the agent reaches a destination.</summary>
    public event Action<NavigationAgent>? arrived;

    public Vector3 destination { get; private set; }
    public bool hasPath { get; private set; }
    public Vector3 velocity { get; private set; }

    /// <summary>XY distance left to the destination; 0 without a route.</summary>
    public float remainingDistance => hasPath ? Flat(destination - transform.position).Length() : 0f;

    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Debug.LogError("[NavigationAgent] 目标点无效: " + target);
            return false;
        }
        destination = target;
        hasPath = true;
        return true;
    }

    /// <summary>Fills the path with the route to the target (start and end); false for an invalid target.</summary>
    public bool CalculatePath(Vector3 target, NavigationPath path)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            path.ClearCorners();
            return false;
        }
        var start = transform.position;
        path.corners = new[] { start, new Vector3(target.X, target.Y, start.Z) };
        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        velocity = Vector3.Zero;
        if (!hasPath || isStopped) return;
        var position = transform.position;
        var offset = Flat(destination - position);
        float distance = offset.Length();
        float step = Mathf.Max(0f, speed) * Time.deltaTime;
        if (distance - step <= stoppingDistance)
        {
            // Land exactly at the stopping distance (or on the point), then the route is done.
            float travel = Mathf.Max(0f, distance - stoppingDistance);
            if (distance > 0f) Move(position, offset / distance * travel);
            hasPath = false;
            arrived?.Invoke(this);
            return;
        }
        Move(position, offset / distance * step);
    }

    void Move(Vector3 position, Vector3 delta)
    {
        transform.position = position + delta;
        velocity = Time.deltaTime > 0f ? delta / Time.deltaTime : Vector3.Zero;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0f);
}

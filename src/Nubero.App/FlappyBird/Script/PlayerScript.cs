/*
 * Turns taps into upward velocity and physics contacts into score or death. InputFly acts only
 * while the manager says the run is on, and triggers tagged ADDScore add to the score. A hit goes
 * to GameEnd, which marks the player dead and schedules StopGame to freeze the clock and report
 * the end. ResetPlayer freezes the body at its start position until FlyBird releases it.
 */
using Nubero.Engine.UI;

/// <summary>The flyer: flaps on a tap, scores through openings, ends the run on obstacles or the floor.</summary>
public class PlayerScript : MonoBehaviour
{
    public static readonly Vector3 StartPosition = new(-1f, 1f, 0f);

    public float speed = 5f;
    public Rigidbody2D? rb;
    public AudioSource? sound;
    /// <summary>0: the flap, 1: the hit.</summary>
    public AudioClip?[] soundClips = new AudioClip?[2];
    public Animator? animator;
    public bool isGameEnded;

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody2D>();
        animator ??= GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) InputFly();
    }

    public void InputFly()
    {
        var gm = FlappyBirdGameManager.Instance;
        if (gm == null || !gm.GameStart || gm.PlayerDead || rb == null) return;
        // Replaces the velocity instead of adding to it, so a flap lifts equally however fast the
        // flyer was falling.
        rb.velocity = new Vector2(0f, speed);
        sound?.PlayOneShot(soundClips[0]);
        animator?.SetTrigger("Fly");
    }

    public void FlyBird() { if (rb != null) rb.constraints = RigidbodyConstraints2D.None; }

    public void ResetPlayer()
    {
        isGameEnded = false;
        transform.position = StartPosition;
        transform.rotation = Quaternion.Identity;
        if (animator != null)
        {
            // Rebinding leaves the Die state, and the zero-length update applies the default state
            // without waiting for a frame.
            animator.Rebind();
            animator.Update(0f);
        }
        if (rb == null) return;
        rb.velocity = Vector2.Zero;
        rb.angularVelocity = 0f;
        rb.constraints = RigidbodyConstraints2D.FreezeAll;
    }

    protected virtual void OnCollisionEnter2D(Collision2D collision)
    {
        string tag = collision.gameObject.tag;
        if (tag == "Obstacle" || tag == "Floor")
        {
            Debug.Log("调用了游戏失败的代码 " + tag);
            GameEnd();
        }
    }

    protected virtual void OnTriggerEnter2D(Collider2D other)
    {
        var gm = FlappyBirdGameManager.Instance;
        if (other.gameObject.tag != "ADDScore" || gm == null) return;
        gm.OnScoreAdd();
        Debug.Log("Score:" + gm.Score);
    }

    public void GameEnd()
    {
        // The flyer can touch more obstacles or the floor before StopGame runs, and only the first
        // hit may schedule it.
        if (isGameEnded) return;
        isGameEnded = true;
        var gm = FlappyBirdGameManager.Instance;
        // Must precede setting PlayerDead, or the hit sound would never play.
        if (gm != null && !gm.PlayerDead) sound?.PlayOneShot(soundClips[1]);
        if (gm != null) gm.PlayerDead = true;
        animator?.SetTrigger("Die");
        Debug.Log("Game Over");
        Invoke(nameof(StopGame), 1.5f);
    }

    public void StopGame()
    {
        Time.timeScale = 0f;
        FlappyBirdGameManager.Instance?.OnGameOver();
    }
}

/*
 * Runs a bubble from its tap to its removal. Update looks for a press and CheckBubbleClick tests
 * it against this bubble's collider; PopBubble then starts RemoveAfterPop, which waits for the
 * animation, gives the place back to GameController and destroys the object. For a tutorial,
 * EnableTutorialWithPrefab waits for the bubble to appear, places the circle and starts a time-out
 * that ends in the same PopBubble. Tap, time-out and pop share isPopping, tutorialActive and
 * pendingCirclePrefab, and StopTutorial is where the tutorial ends.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// One bubble's tap, pop and tutorial: a tap whose point query returns this bubble's collider pops it once;
/// the tutorial bubble waits under its pointing circle and pops by itself after its time-out.
/// </summary>
public class BubbleClickHandler : MonoBehaviour
{
    static readonly string[] AppearStates = { "bubbleCat-prev", "bubbleHeart-prev", "bubbleOrg-prev", "bubbleStar-prev" };

    public Animator? animator;
    public Collider2D? bubbleCollider;
    public AudioSource? audioSource;
    public bool isPopping;
    public GameController? gameController;
    public GameObject? tutorialCircle;
    public bool tutorialActive;
    public Action? onTutorialFinished;
    public GameObject? pendingCirclePrefab;
    public Transform? pendingCircleParent;
    public Vector3 tutorialCircleOffset = new(0f, 150f, 0f);
    Coroutine? _tutorialTimeout;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        bubbleCollider ??= GetComponent<Collider2D>();
        audioSource ??= GetComponent<AudioSource>();
    }

    public void SetGameController(GameController controller) => gameController = controller;

    protected override void Update()
    {
        if (isPopping) return;
        bool mouse = Input.GetMouseButtonDown(0);
        bool touch = Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;
        if (!mouse && !touch) return;
        // While a finger is down its position is used, otherwise the mouse position.
        var point = Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        CheckBubbleClick(point.X, point.Y);
    }

    public void CheckBubbleClick(float x, float y)
    {
        var world = Camera.main!.ScreenToWorldPoint(new Vector3(x, y, 0f));
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        // Each bubble that is not popping makes this query for the same press, and goes on only if
        // the collider found is its own.
        if (hit != bubbleCollider) return;
        if (tutorialActive) StopTutorial();
        PopBubble();
    }

    public void PopBubble()
    {
        if (isPopping) return;
        // Set before anything else, so a second tap or the time-out cannot start another pop.
        isPopping = true;
        // A tutorial whose circle is still to come ends with its bubble too.
        if (tutorialActive || pendingCirclePrefab != null) StopTutorial();
        // With its collider off, the popping bubble no longer takes point queries from the bubbles
        // around it.
        if (bubbleCollider != null) bubbleCollider.enabled = false;
        GetComponent<bubbleRamdomMove>()?.StopRandomMovement();
        var body = GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            body.angularVelocity = 0f;
        }
        animator?.SetTrigger("Touched");
        gameController?.catParamClass?.bubblePopped();
        StartCoroutine(RemoveAfterPop());
    }

    IEnumerator RemoveAfterPop()
    {
        Handheld.Vibrate();
        audioSource?.Play();
        if (animator == null)
        {
            yield return new WaitForSeconds(0.5f);
            Remove();
            yield break;
        }
        // Read in the same call that set "Touched", before the animator has moved on, so a
        // different hash later means that the state has changed.
        int before = animator.GetCurrentAnimatorStateInfo(0).shortNameHash;
        float waited = 0f;
        bool changed = false;
        while (waited < 1f)
        {
            yield return null;
            waited += Time.deltaTime;
            if (animator.GetCurrentAnimatorStateInfo(0).shortNameHash != before)
            {
                changed = true;
                break;
            }
        }
        // If no change shows within a second, half a second more passes and the bubble goes
        // anyway, so a missing transition cannot keep its place taken.
        if (!changed) yield return new WaitForSeconds(0.5f);
        else
        {
            waited = 0f;
            // Waits for 95% of the new state, but for 3 seconds at most.
            while (animator.GetCurrentAnimatorStateInfo(0).normalizedTime < 0.95f && waited < 3f)
            {
                yield return null;
                waited += Time.deltaTime;
            }
        }
        Remove();
    }

    void Remove()
    {
        gameController?.RemoveBubbleInstance(gameObject);
        Destroy(gameObject);
    }

    public void EnableTutorialWithPrefab(GameObject circlePrefab, Transform? parent, float timeoutSeconds)
    {
        pendingCirclePrefab = circlePrefab;
        pendingCircleParent = parent;
        StartCoroutine(PlaceCircleWhenShown(timeoutSeconds));
    }

    IEnumerator PlaceCircleWhenShown(float timeoutSeconds)
    {
        // CreateRandomBubble sets "requireStart" only after starting this coroutine; the one-frame
        // wait lets that trigger be set before the state is read.
        yield return null;
        float waited = 0f;
        // The circle comes once the appearing state is 30% through, or after about 0.7 seconds
        // whatever the state.
        while (waited < 0.7f && !InAppearingState(0.3f))
        {
            yield return null;
            waited += Time.deltaTime;
        }
        // StopTutorial clears the prefab, so a bubble popped during the wait gets no circle.
        if (pendingCirclePrefab == null) yield break;
        var circle = Instantiate(pendingCirclePrefab, pendingCircleParent);
        circle.transform.position = transform.position + tutorialCircleOffset;
        circle.transform.rotation = Quaternion.Identity;
        // The template rests inactive in the scene; the copy is switched on.
        circle.SetActive(true);
        EnableTutorial(circle, timeoutSeconds);
    }

    bool InAppearingState(float minNormalized)
    {
        if (animator == null) return false;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // Either the tag or a listed name is enough.
        return (info.IsTag("prev") || AppearStates.Any(info.IsName)) && info.normalizedTime >= minNormalized;
    }

    public void EnableTutorial(GameObject circle, float timeoutSeconds)
    {
        tutorialCircle = circle;
        tutorialActive = true;
        // A repeated call restarts the time-out instead of leaving two running.
        if (_tutorialTimeout != null) StopCoroutine(_tutorialTimeout);
        _tutorialTimeout = StartCoroutine(TutorialTimeout(timeoutSeconds));
    }

    IEnumerator TutorialTimeout(float timeoutSeconds)
    {
        float waited = 0f;
        while (tutorialActive && !isPopping)
        {
            // Moves the circle along with the bubble each frame. The time-out counts from the
            // circle's placing, not from the bubble's creation.
            if (tutorialCircle != null) tutorialCircle.transform.position = transform.position + tutorialCircleOffset;
            if (waited >= timeoutSeconds)
            {
                StopTutorial();
                PopBubble();
                yield break;
            }
            yield return null;
            waited += Time.deltaTime;
        }
    }

    public void StopTutorial()
    {
        tutorialActive = false;
        pendingCirclePrefab = null;
        if (_tutorialTimeout != null) StopCoroutine(_tutorialTimeout);
        _tutorialTimeout = null;
        if (tutorialCircle != null) Destroy(tutorialCircle);
        tutorialCircle = null;
        // Called last, with the tutorial state already cleared. GameController lifts its
        // tutorialLock here; without this call the cat would blow no further bubbles.
        onTutorialFinished?.Invoke();
    }
}

/*
 * Keeps the cat blowing bubbles until the screen is full. The bubbleCreated trigger starts the
 * cat's blow clip, whose event reaches CreateRandomBubble through CatScript; that adds a bubble
 * and fires the trigger again, so the loop feeds itself. RefreshCatIsFull stops it through isFull,
 * either at MaxBubbles or while the tutorial holds tutorialLock. It starts again when
 * BubbleClickHandler calls RemoveBubbleInstance after a pop, or when the tutorial ends.
 */
using System.Collections;
using Assets.AutoAnimator;
using Nubero.Engine.UI;

/// <summary>
/// The bubble-pop game: the cat blows bubbles while fewer than five are out, the first one waits under a
/// pointing circle as a tutorial, and each pop frees a place. Endless and scoreless.
/// </summary>
public class GameController : MonoBehaviour
{
    public const int MaxBubbles = 5;
    public const string CanvasRectMissing = "[GameController] canvasRect 未赋值，请在 Inspector 中拖入游戏 Canvas！";

    public GameObject? bubbleTemplate;
    public GameObject? wall;
    public RuntimeAnimatorController?[] controllers = Array.Empty<RuntimeAnimatorController?>();
    public GameObject? cat;
    public GameObject? background;
    public RectTransform? canvasRect;
    public GameObject? helpCirclePrefab;
    public float bubbleMinSpeed = 150f;
    public float bubbleMaxSpeed = 160f;
    /// <summary>
    /// A popping bubble stays in this list, and counts towards MaxBubbles, until its handler calls
    /// RemoveBubbleInstance.
    /// </summary>
    public readonly List<GameObject> intances = new();
    public catAnimatorParamClass? catParamClass;
    public Animator? catAnimator;
    public bool tutorialShown;
    public bool tutorialLock;
    public float firstBubbleDelay = 0.6f;
    public bool firstBubbleDone;
    public bool firstBubblePending;
    /// <summary>An optional start screen; this scene has none and starts at once.</summary>
    public BubbleGameStartUI? startUI;
    bool _gameStarted;

    protected override void Awake()
    {
        catAnimator = cat != null ? cat.GetComponent<Animator>() : null;
        if (catAnimator != null) catParamClass = Tools.GetParamClass<catAnimatorParamClass>(catAnimator);
        if (background == null) background = GameObject.Find("background");
        if (canvasRect == null) Debug.LogError(CanvasRectMissing);
        RefreshCatIsFull();
        // Makes CreateRandomBubble ignore blow events until the first delay has passed.
        firstBubblePending = true;
    }

    protected override void Start()
    {
        if (catParamClass != null) catParamClass.isFull = false;
        if (startUI == null) StartGame();
        else startUI.gameObject.SetActive(true);
    }

    public void StartGame()
    {
        // Later calls do nothing, so the opening delay and rebind happen once.
        if (_gameStarted) return;
        _gameStarted = true;
        StartCoroutine(FirstBubbleAfterDelay());
    }

    IEnumerator FirstBubbleAfterDelay()
    {
        yield return new WaitForSeconds(firstBubbleDelay);
        firstBubblePending = false;
        if (catAnimator != null)
        {
            // The animator is put back to its starting state before the trigger is set, so that
            // the rebind cannot undo the trigger.
            catAnimator.Rebind();
            catAnimator.Update(0f);
        }
        catParamClass?.bubbleCreated();
    }

    public void CreateRandomBubble()
    {
        if (intances.Count >= MaxBubbles)
        {
            RefreshCatIsFull();
            return;
        }
        if (tutorialLock || firstBubblePending) return;
        // The integer Range leaves out its upper bound: four controllers give 0 to 3. The array
        // must not be empty.
        var controller = controllers[Random.Range(0, controllers.Length)];
        var bubble = Instantiate(bubbleTemplate!, wall != null ? wall.transform : null);
        // The template rests inactive in the scene; each copy is switched on.
        bubble.SetActive(true);
        intances.Add(bubble);
        var animator = bubble.GetComponent<Animator>();
        if (animator != null)
        {
            animator.runtimeAnimatorController = controller;
            // Brings the new controller into its first state, "hidden", before "requireStart" is
            // set further down.
            animator.Rebind();
            animator.Update(0f);
        }
        var handler = bubble.GetComponent<BubbleClickHandler>() ?? bubble.AddComponent<BubbleClickHandler>();
        handler.gameController = this;
        var mover = bubble.GetComponent<bubbleRamdomMove>();
        if (mover != null)
        {
            if (canvasRect == null)
            {
                Debug.LogError(CanvasRectMissing);
                return;
            }
            mover.canvasRect = canvasRect;
            mover.minSpeed = bubbleMinSpeed;
            mover.maxSpeed = bubbleMaxSpeed;
        }
        if (helpCirclePrefab != null && !tutorialShown)
        {
            // tutorialShown stays set, so only one bubble gets the tutorial; tutorialLock holds
            // back further bubbles until it ends.
            tutorialShown = tutorialLock = true;
            if (mover != null)
            {
                // The tutorial bubble is to stay in place under its circle, so its movement is
                // stopped and its velocity cleared.
                mover.autoStart = false;
                mover.StopRandomMovement();
            }
            var body = bubble.GetComponent<Rigidbody2D>();
            if (body != null)
            {
                body.velocity = Vector2.Zero;
                body.angularVelocity = 0f;
            }
            // Runs from StopTutorial, whether by tap or time-out. Clearing the lock alone would
            // not wake the cat; the refresh sees full turn to not full and fires the trigger.
            handler.onTutorialFinished = () =>
            {
                tutorialLock = false;
                RefreshCatIsFull();
            };
            handler.EnableTutorialWithPrefab(helpCirclePrefab, wall != null ? wall.transform : bubble.transform.parent, 5f);
        }
        animator?.SetTrigger("requireStart");
        catParamClass?.bubbleCreated();
        RefreshCatIsFull();
        firstBubbleDone = true;
    }

    public void RemoveBubbleInstance(GameObject bubble)
    {
        intances.Remove(bubble);
        RefreshCatIsFull();
    }

    public void RefreshCatIsFull()
    {
        if (catParamClass == null) return;
        bool full = tutorialLock || intances.Count >= MaxBubbles;
        bool wasFull = catParamClass.isFull;
        catParamClass.isFull = full;
        // Only the change from full to not full restarts the cat. Going from 5 bubbles to 4 fires
        // the trigger; going from 4 to 3 does not, as isFull was already false.
        if (wasFull && !full) catParamClass.bubbleCreated();
    }

    public void TriggerCatSplashReaction() => catParamClass?.bubblePopped();
}

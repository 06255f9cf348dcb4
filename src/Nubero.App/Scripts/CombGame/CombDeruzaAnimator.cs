/*
 * Plays the character's animations on track 0, picked by the mood that SetMood stores, and fades
 * the heart and shake effects. OnGroomingEnter and OnGroomingExit switch between the idle and
 * grooming loops, with _isGrooming keeping repeated calls from restarting them. OnRoundComplete,
 * OnFailure and OnGameOver take callbacks through which the caller goes on when an animation ends.
 * Where no animation can start, those callbacks run at once, so the game does not wait for an end
 * that never comes.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>Tuvel's animations in the comb game: idle, grooming and round-won by mood, the hearts and the angry shake.</summary>
public class CombDeruzaAnimator : MonoBehaviour
{
    /// <summary>The animation names the comb game plays.</summary>
    public static class Anim
    {
        /// <summary>
        /// These strings are handed to the skeleton as animation names, so spaces and spelling must
        /// stay exactly as they are.
        /// </summary>
        public const string CalmIdle = "Game_Comb_nomal wait_tuvel";
        public const string CalmGroom = "Game_Comb_nomal Combed_tuvel";
        public const string CalmWon = "Game_Comb_nomal Combed2_tuvel";
        public const string HappyIdle = "Game_Comb_Leisurely wait_tuvel";
        public const string HappyGroomIn = "Game_Comb_Leisurely Combed1_tuvel";
        public const string HappyGroom = "Game_Comb_Leisurely Combed2_tuvel";
        public const string HappyWon = "Game_Comb_Leisurely Combed3_tuvel";
        public const string UrgentIdle = "Game_Comb_Urge wait_tuvel";
        public const string UrgentGroom = "Game_Comb_Urge Combed_tuvel";
        public const string UrgentWon = "Game_Comb_Urge Combed2_tuvel";
        public const string AnxiousIdle = "Game_Comb_Impatient wait_tuvel";
        public const string AnxiousGroomIn = "Game_Comb_Impatient Combed1_tuvel";
        public const string AnxiousGroom = "Game_Comb_Impatient Combed2_tuvel";
        public const string AnxiousWon = "Game_Comb_Impatient Combed3_tuvel";
        public const string Happy = "Game_Comb_happy_tuvel";
        public const string Shake = "Game_Comb_shake_tuvel";

        /// <summary>
        /// The sixteen names are listed by hand, so a new constant reaches readers of this array
        /// only when it is added here too.
        /// </summary>
        public static readonly string[] All =
        {
            CalmIdle, CalmGroom, CalmWon, HappyIdle, HappyGroomIn, HappyGroom, HappyWon, UrgentIdle, UrgentGroom, UrgentWon,
            AnxiousIdle, AnxiousGroomIn, AnxiousGroom, AnxiousWon, Happy, Shake,
        };
    }

    public SkeletonGraphic? skeletonGraphic;
    public SkeletonGraphic? heartEffect;
    public SkeletonGraphic? shakeEffect;
    MoodType _currentMood;
    bool _isGrooming;

    public bool IsGrooming => _isGrooming;

    /// <summary>
    /// Undoes what a game-over shake leaves behind: the character hidden and the shake effect
    /// showing. It plays nothing itself; the caller follows with SetMood to start the idle loop.
    /// </summary>
    public void ResetForNewGame()
    {
        if (skeletonGraphic != null) skeletonGraphic.gameObject.SetActive(true);
        SetAlpha(heartEffect, 0f);
        SetAlpha(shakeEffect, 0f);
        _isGrooming = false;
    }

    static void SetAlpha(Graphic? g, float alpha)
    {
        if (g == null) return;
        // A fade still running would overwrite the alpha set below, so it is killed first.
        Tween.Kill(g);
        var c = g.color;
        g.color = new Color(c.r, c.g, c.b, alpha);
    }

    public void SetMood(MoodType mood)
    {
        _currentMood = mood;
        // Cleared because the idle loop replaces any grooming loop; otherwise the next
        // OnGroomingEnter would return early.
        _isGrooming = false;
        PlayLoop(GetIdleAnim());
    }

    public string GetIdleAnim() => _currentMood switch
    {
        MoodType.Happy => Anim.HappyIdle,
        MoodType.Urgent => Anim.UrgentIdle,
        MoodType.Anxious => Anim.AnxiousIdle,
        _ => Anim.CalmIdle,
    };

    public string GetGroomingLoopAnim() => _currentMood switch
    {
        MoodType.Happy => Anim.HappyGroom,
        MoodType.Urgent => Anim.UrgentGroom,
        MoodType.Anxious => Anim.AnxiousGroom,
        _ => Anim.CalmGroom,
    };

    public string GetRoundCompleteAnim() => _currentMood switch
    {
        MoodType.Happy => Anim.HappyWon,
        MoodType.Urgent => Anim.UrgentWon,
        MoodType.Anxious => Anim.AnxiousWon,
        _ => Anim.CalmWon,
    };

    public void OnGroomingEnter()
    {
        if (_isGrooming) return;
        _isGrooming = true;
        // Happy and Anxious have a lead-in that plays once with the loop queued behind it; the
        // other moods go straight to their loop.
        string? leadIn = _currentMood switch { MoodType.Happy => Anim.HappyGroomIn, MoodType.Anxious => Anim.AnxiousGroomIn, _ => null };
        if (leadIn == null)
        {
            PlayLoop(GetGroomingLoopAnim());
            return;
        }
        var state = skeletonGraphic?.AnimationState;
        state?.SetAnimation(0, leadIn, false);
        state?.AddAnimation(0, GetGroomingLoopAnim(), true, 0f);
    }

    public void OnGroomingExit()
    {
        if (!_isGrooming) return;
        _isGrooming = false;
        PlayLoop(GetIdleAnim());
    }

    /// <summary>
    /// Chains two animations: the mood's won animation, then the score callback and the hearts
    /// together with the happy animation, and onHappyComplete when that ends.
    /// </summary>
    public void OnRoundComplete(Action? onReadyForScore, Action? onHappyComplete)
    {
        _isGrooming = false;
        PlayOnce(GetRoundCompleteAnim(), () =>
        {
            onReadyForScore?.Invoke();
            PlayHeartEffect();
            PlayOnce(Anim.Happy, onHappyComplete);
        });
    }

    public void PlayHeartEffect()
    {
        if (heartEffect == null) return;
        SetAlpha(heartEffect, 0f);
        heartEffect.gameObject.SetActive(true);
        var state = heartEffect.AnimationState;
        // The effect replays whatever animation it already has on track 0, falling back to the
        // name "animation" when there is none.
        string name = state?.GetCurrentAnimationName(0) ?? "animation";
        var entry = state?.SetAnimation(0, name, false);
        // The hold is the animation's length, or 1 s when there is no entry or its length is 0. A
        // 2 s animation gives 0.3 s fade-in, 2 s wait and 0.3 s fade-out, after which the object
        // is deactivated.
        float hold = entry != null && entry.Animation.Duration > 0f ? entry.Animation.Duration : 1f;
        var g = heartEffect;
        g.TweenFade(1f, 0.3f).OnComplete(() =>
            g.TweenFade(0f, 0.3f).SetDelay(hold).OnComplete(() => { if (g != null) g.gameObject.SetActive(false); }));
    }

    public void OnFailure(Action? onComplete) => Shake(onComplete, restore: true);

    public void OnGameOver(Action? onComplete) => Shake(onComplete, restore: false);

    /// <summary>
    /// Swaps the character for the shake effect and calls back when the shake ends. With restore
    /// the character returns; without it the shake effect stays on screen until ResetForNewGame. A
    /// missing effect calls back at once and leaves the character visible.
    /// </summary>
    void Shake(Action? onComplete, bool restore)
    {
        if (shakeEffect == null)
        {
            onComplete?.Invoke();
            return;
        }
        if (skeletonGraphic != null) skeletonGraphic.gameObject.SetActive(false);
        SetAlpha(shakeEffect, 0f);
        shakeEffect.gameObject.SetActive(true);
        var entry = shakeEffect.AnimationState?.SetAnimation(0, Anim.Shake, false);
        shakeEffect.TweenFade(1f, 0.3f);
        void Done()
        {
            // The character comes back before the callback, which may start the next round's idle
            // loop on it.
            if (restore)
            {
                SetAlpha(shakeEffect, 0f);
                if (skeletonGraphic != null) skeletonGraphic.gameObject.SetActive(true);
            }
            onComplete?.Invoke();
        }
        if (entry == null) Done();
        else OnceComplete(entry, Done);
    }

    public void PlayLoop(string name) => skeletonGraphic?.AnimationState?.SetAnimation(0, name, true);

    /// <summary>
    /// Plays a single pass and calls back at its end, or immediately when there is no skeleton or
    /// animation state to play it.
    /// </summary>
    public void PlayOnce(string name, Action? onComplete)
    {
        var entry = skeletonGraphic?.AnimationState?.SetAnimation(0, name, false);
        if (entry == null) onComplete?.Invoke();
        else OnceComplete(entry, () => onComplete?.Invoke());
    }

    static void OnceComplete(TrackEntry entry, Action done)
    {
        void Handler(TrackEntry e)
        {
            // The handler removes itself before calling done, so done runs once per subscription
            // even if the entry raises Complete again or done starts another animation.
            e.Complete -= Handler;
            done();
        }
        entry.Complete += Handler;
    }
}

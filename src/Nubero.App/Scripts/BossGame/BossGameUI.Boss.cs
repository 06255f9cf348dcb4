/*
 * Runs the boss's visits as one looping coroutine and closes the run. BossLogicRoutine draws an
 * interval from the tier of the current score, waits for a free slot, then goes through warning,
 * walk-in, appearance, detection and walk-out before it loops. It shares fields with the per-frame
 * code: the phase and the arrival time decide the release bonus, and _isBossActive decides whether
 * a nap is caught. ResetBossScheduler has to run before the coroutine starts. GameOver stops the
 * running coroutines and then starts GameOverSequence, which submits the score and opens the
 * result panel.
 */
using System.Collections;
using Nubero.Engine.Skelo;
using Assets.Scripts.Game2;

/// <summary>The boss game, this part: the boss's visits, their timing by score tier, and the run's end.</summary>
public partial class BossGameUI
{
    /// <summary>
    /// Scans from the highest tier down and takes the first whose scoreMin is reached, so 15 gives
    /// InZone and 16 gives Tense. This relies on ScoreTiers being in ascending order.
    /// </summary>
    public static BossScoreTier GetBossTierByScore(int score)
    {
        for (int i = ScoreTiers.Length - 1; i >= 0; i--)
            if (ScoreTiers[i].scoreMin <= score) return ScoreTiers[i];
        // Reached only by a score below the first tier's minimum, such as a negative one.
        return ScoreTiers[0];
    }

    public static BossDifficultyConfig TierToConfig(BossScoreTier tier) =>
        new(tier.stageName, tier.minInterval, tier.maxInterval, tier.warningDuration, tier.bossStayDuration);

    /// <summary>A uniform draw in the range, both ends included; after two shortest draws in a row the middle of the range.</summary>
    public float DrawBossInterval(BossDifficultyConfig config)
    {
        // The counter holds how many draws in a row landed at the minimum. With a range of 6 to 8
        // the call after two such draws returns 7 and starts counting afresh.
        if (_consecutiveShortSpawns >= MaxConsecutiveShortSpawns)
        {
            _consecutiveShortSpawns = 0;
            return config.minInterval + (config.maxInterval - config.minInterval) * 0.5f;
        }
        float interval = Random.Range(config.minInterval, config.maxInterval);
        // The 0.01 margin counts a draw that is almost the minimum as a shortest one; a longer
        // draw breaks the streak.
        if (interval <= config.minInterval + 0.01f) _consecutiveShortSpawns++;
        else _consecutiveShortSpawns = 0;
        return interval;
    }

    /// <summary>
    /// Divides the stay around the detect animation: 1.5 s with a detect of 0.5 s leaves 1.0 s,
    /// half for the walk-in and half after the appearance. When the detect lasts longer than the
    /// stay, both halves are zero.
    /// </summary>
    public static (float intro, float postAppear) SplitDangerDuration(float totalDanger, float detectDuration)
    {
        float rest = MathF.Max(totalDanger - detectDuration, 0f);
        float intro = rest * 0.5f;
        return (intro, rest - intro);
    }

    /// <summary>
    /// Falls back to 0.467 s when the graphic, its data or the named animation is missing, so the
    /// round's timing still works without a skeleton.
    /// </summary>
    public float GetBossAnimDuration(string animationName)
    {
        var animation = bossSkeletonGraphic != null ? bossSkeletonGraphic.skeletonData?.FindAnimation(animationName) : null;
        return animation?.Duration ?? 0.467f;
    }

    /// <summary>
    /// Reads _gameStartTime for the opening protection, so StartGame sets that time first.
    /// </summary>
    void ResetBossScheduler()
    {
        SetBossPhase(BossPhase.Idle);
        _consecutiveShortSpawns = 0;
        _scheduledInterval = 0f;
        _roundWarningDuration = _roundStayDuration = _roundIntroDuration = _roundPostAppearStay = _roundDetectDuration = 0f;
        _dangerStartTime = _bossWarningStartTime = _bossOfficialAppearTime = -1f;
        // Far enough in the past that the full-bar protection cannot hold back the first visit.
        _lastBarFullTime = -999f;
        _isBossActive = false;
        _nextBossAllowedTime = _gameStartTime + StartProtectionDuration;
    }

    void SetBossPhase(BossPhase phase) => _bossPhase = phase;

    /// <summary>
    /// Taking the later time means that a dodge can extend the protection but never shorten it.
    /// </summary>
    void ApplyDodgeSuccessProtection(float now) => _nextBossAllowedTime = MathF.Max(_nextBossAllowedTime, now + DodgeProtectionDuration);

    /// <summary>
    /// Floors the score before the lookup, so 15.9 still counts as 15 and stays in InZone.
    /// </summary>
    BossDifficultyConfig CurrentConfig() => TierToConfig(GetBossTierByScore((int)MathF.Floor(_totalScore)));

    IEnumerator BossLogicRoutine()
    {
        while (true)
        {
            if (!_isPlaying) yield break;
            var config = CurrentConfig();
            _dodgeBonusAwardedThisRound = false;
            SetBossPhase(BossPhase.WaitingInterval);
            _scheduledInterval = DrawBossInterval(config);
            _roundWarningDuration = _roundStayDuration = 0f;

            yield return WaitForBossSpawnSlot();

            // More than one bar since the last warning earns a flat half point, given once however
            // many bars there were.
            if (_barsInCurrentInterval > 1)
            {
                _totalScore += 0.5f;
                UpdateScoreDisplay();
                PunchScore(0.15f);
            }
            _statMaxBarsPerInterval = Math.Max(_statMaxBarsPerInterval, _barsInCurrentInterval);
            // Both counts restart as the warning begins, so a bar filled during the warning
            // already belongs to the next interval and starts a new combo.
            _barsInCurrentInterval = 0;
            _continuousFullCount = 0;

            // Read again because bars filled during the wait may have lifted the score into
            // another tier.
            config = CurrentConfig();
            SetBossPhase(BossPhase.Warning);
            _roundWarningDuration = config.warningDuration;
            _bossWarningStartTime = Time.time;
            // This is the planned arrival; TryAwardDodgeOnRelease measures the time left against
            // it during the warning.
            _bossOfficialAppearTime = Time.time + config.warningDuration;
            if (warningSign != null)
            {
                warningSign.transform.localScale = Vector3.One;
                warningSign.SetActive(true);
            }
            Sfx("boss_kuaichuxian", loop: true);
            yield return new WaitForSeconds(config.warningDuration);

            SetBossPhase(BossPhase.Active);
            // Replaces the planned time with the real one, since the wait ends on a frame and may
            // overrun. The grace period in Update counts from here.
            _bossOfficialAppearTime = Time.time;
            _roundStayDuration = config.bossStayDuration;
            _roundDetectDuration = GetBossAnimDuration(BOSS_ANIM_DETECT);
            (_roundIntroDuration, _roundPostAppearStay) = SplitDangerDuration(_roundStayDuration, _roundDetectDuration);
            HideWarningSign();
            if (bossSkeletonGraphic != null)
            {
                bossSkeletonGraphic.gameObject.SetActive(true);
                ResetGraphic(bossSkeletonGraphic);
                bossSkeletonGraphic.AnimationState?.SetAnimation(0, BOSS_ANIM_111, true);
            }
            StartBossAnimator(_roundIntroDuration);
            // Danger begins with the walk-in, not with the appearance animation, so a nap held
            // past the grace period is caught while he is still walking.
            _isBossActive = true;
            _dangerStartTime = Time.time;
            yield return new WaitForSeconds(_roundIntroDuration);

            StopLoop("boss_kuaichuxian");
            Sfx("boss_fushen");
            PlayThenLoop(bossSkeletonGraphic, BOSS_ANIM_APPEAR, BOSS_ANIM_APPEAR2);
            if (_roundPostAppearStay > 0f) yield return new WaitForSeconds(_roundPostAppearStay);

            if (!_isPlaying) yield break;
            PlayThenLoop(bossSkeletonGraphic, BOSS_ANIM_DETECT, BOSS_ANIM_111);
            yield return new WaitForSeconds(_roundDetectDuration);

            // Cleared only after the whole detect animation; from here a nap is no longer caught.
            _isBossActive = false;
            // Counts each visit survived, whether or not a release bonus was earned.
            _statDodgeCount++;
            SetBossPhase(BossPhase.ExitAnim);
            ApplyDodgeSuccessProtection(Time.time);
            Sfx("boss_kuaichuxian");
            bool walked = false;
            BossAnimatorExit(BossExitDuration, () => walked = true);
            float exitWait = 0f;
            // The time limit, 2.35 s in all, keeps the loop going if the callback never comes, as
            // when there is no bossAnimator or its tween was killed.
            while (!walked && exitWait < BossExitDuration + 0.35f)
            {
                yield return null;
                exitWait += Time.deltaTime;
            }

            // Puts him back at his spawn x, so that the next walk-in starts from there and not
            // from the exit.
            bossAnimator?.Recycle();
            StopLoop("boss_kuaichuxian");
            if (bossSkeletonGraphic != null) bossSkeletonGraphic.gameObject.SetActive(false);
            SetBossPhase(BossPhase.Idle);
        }
    }

    /// <summary>Waits, a frame at a time, until the interval has passed and both protections have run out, or the run stops.</summary>
    IEnumerator WaitForBossSpawnSlot()
    {
        float waitStart = Time.time;
        while (_isPlaying && !(Time.time - waitStart >= _scheduledInterval && Time.time >= _nextBossAllowedTime
                               && Time.time >= _lastBarFullTime + BarFullProtectionDuration))
            yield return null;
    }

    /// <summary>The boss walks in to its active place over <paramref name="seconds"/>.</summary>
    void StartBossAnimator(float seconds) => bossAnimator?.MoveTo(bossAnimator.activeX, seconds, null);

    /// <summary>The boss walks out over <paramref name="seconds"/>, then <paramref name="onDone"/> runs.</summary>
    void BossAnimatorExit(float seconds, Action onDone) => bossAnimator?.MoveTo(bossAnimator.ResolveExitX(), seconds, onDone);

    /// <summary>
    /// Plays one animation once and queues the other to loop behind it on the same track. Returns
    /// the entry of the first, or null without a graphic or state.
    /// </summary>
    static TrackEntry? PlayThenLoop(SkeletonGraphic? graphic, string once, string loop)
    {
        var state = graphic?.AnimationState;
        var entry = state?.SetAnimation(0, once, false);
        state?.AddAnimation(0, loop, true, 0f);
        return entry;
    }

    /// <summary>
    /// Called from Update when a nap is caught or the player idles too long. The reason is only
    /// logged; both ways of losing lead to the same sequence.
    /// </summary>
    public void GameOver(string reason)
    {
        DebugEX.Log(reason);
        StopLoop("boss_hulu");
        StopLoop("boss_jianpan");
        // Lets the ending start once per run; InitUI clears the flag for the next one.
        if (_isGameOverSequence) return;
        _isPlaying = false;
        _isBossActive = false;
        _isGameOverSequence = true;
        PreparePlayerForGameOver();
        SetBossPhase(BossPhase.Idle);
        // Has to come before GameOverSequence is started, or it would stop that as well. It ends
        // the boss loop and any pending hide, so the handle is dropped too.
        StopAllCoroutines();
        _hideCoroutine = null;
        Tween.KillInScene(gameObject.scene);
        HideWarningSign();
        StartCoroutine(GameOverSequence());
    }

    /// <summary>Tenths for the board: the score times ten in single precision, halves to even.</summary>
    public static int ScoreInTenths(float totalScore) => (int)MathF.Round(totalScore * 10f, MidpointRounding.ToEven);

    IEnumerator GameOverSequence()
    {
        PreparePlayerForGameOver();
        Sfx("boss_fanu");
        // Used when there is no player skeleton or no entry to take a length from.
        float failDuration = 1f;
        if (playerSkeletonGraphic?.AnimationState is { } state)
        {
            state.ClearTracks();
            playerSkeletonGraphic.Skeleton?.SetToSetupPose();
            playerSkeletonGraphic.timeScale = 1f;
            var entry = state.SetAnimation(0, PLAYER_ANIM_FAIL_SHOW, false);
            if (entry != null) failDuration = entry.Animation.Duration;
        }
        if (bossSkeletonGraphic != null) bossSkeletonGraphic.gameObject.SetActive(false);

        long end = DeviceClock.UnixSeconds;
        int score = ScoreInTenths(_totalScore);
        // The start was stored in milliseconds and the end is in seconds, so the start is brought
        // to the same unit.
        long start = _absStartTime / 1000;
        Game2SubmitData? reply = null;
        bool done = false;
        // Either callback sets done; after a failure reply stays null and the panel is still
        // shown.
        new Game2GameClient().SubmitGame2Score(start, end, score,
            data => { reply = data; done = true; },
            (code, message) =>
            {
                Debug.LogError("[BossGame] 提交失败 code=" + code + ", message=" + message);
                done = true;
            });

        // Waits at least for the fail animation and at most five seconds, or the animation's
        // length if that is longer. With a 1.2 s animation, a reply after 0.4 s ends the wait at
        // 1.2 s, one after 3 s at 3 s, and none at 5 s.
        float waited = 0f, limit = MathF.Max(failDuration, 5f);
        while (waited < limit && (waited < failDuration || !done))
        {
            yield return null;
            waited += Time.deltaTime;
        }
        if (bossOverUI == null) yield break;
        bossOverUI.ShowGameOverUI(reply, new BossGameResult(_totalScore, _statBaseScore, _statSpeedBonus, _statComboBonus,
            _statDodgeBonus, _statDodgeCount, _statMaxBarsPerInterval));
        bossAnimator?.Recycle();
    }
}

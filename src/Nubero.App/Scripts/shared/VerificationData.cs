/// <summary>The pending phone verification: its token and timing, in Unix seconds.</summary>
[Serializable]
public class VerificationData
{
    public string? verifyToken;
    public string? phoneNumber;
    public long sendTime;
    public long expireTime;
    public long canResendTime;

    static long Now => DeviceClock.UnixSeconds;

    /// <summary>
    /// The expiry second itself counts as expired: at 100 with expireTime 100 this is true.
    /// </summary>
    public bool IsExpired() => Now >= expireTime;

    public bool CanResend() => Now >= canResendTime;

    /// <summary>
    /// With canResendTime 160, a clock at 130 gives 30 and one at 170 gives 0.
    /// </summary>
    public long GetResendWaitSeconds() => Math.Max(0, canResendTime - Now);

    public void Clear()
    {
        // Zero times make it both expired and ready to resend.
        verifyToken = phoneNumber = null;
        sendTime = expireTime = canResendTime = 0;
    }
}

/*
 * Checks the helpers for random draws, shortened numbers, MD5 digests, bullet time, identity,
 * timestamps and usage tracking. Several of them work on process-wide state: the random seed,
 * Time.timeScale, the device clock and the manager singletons. xUnit builds a new instance for
 * each test case, so the constructor reseeds the generator before each case and Dispose puts the
 * time scale back to 1 after it. The timestamp test restores the clock itself in a finally block.
 */
namespace Nubero.App.Tests.Framework.Utils;

public class FrameworkUtilsTests : IDisposable
{
    public FrameworkUtilsTests() => Random.InitState(1234);

    public void Dispose()
    {
        Time.timeScale = 1f;
    }

    /// <summary>
    /// The upper bound is exclusive. The case (5, -2, 3) asks for all five numbers from -2 to 2, so
    /// a single repeated draw would fail it.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3)]
    [InlineData(5, -2, 3)]
    [InlineData(0, 4, 4)]
    [InlineData(1, 7, 8)]
    public void GetHashtableRandomNum_draws_distinct_numbers_of_the_range(int num, int min, int max)
    {
        var table = CommonMethod.GetHashtableRandomNum(num, min, max);
        Assert.Equal(num, table.Count);
        Assert.Equal(num, table.Values.Distinct().Count());
        Assert.All(table.Values, v => Assert.InRange(v, min, max - 1));
        Assert.All(table.Keys, k => Assert.True(k >= 0));
    }

    /// <summary>
    /// A range holds max - min numbers, so 0 to 3 cannot give four. An empty range (5, 5) and a
    /// reversed one (5, 2) are refused in the same way.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 3)]
    [InlineData(1, 5, 5)]
    [InlineData(1, 5, 2)]
    public void GetHashtableRandomNum_refuses_more_numbers_than_the_range_holds(int num, int min, int max)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => CommonMethod.GetHashtableRandomNum(num, min, max));
        Assert.Contains("distinct numbers", error.Message);
    }

    [Fact]
    public void RandomByWeight_never_picks_a_zero_weight_and_falls_back_to_the_last()
    {
        // Only index 2 carries weight, so each of the fifty draws must land there whatever the
        // seed.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(2, MathUtils.RandomByWeight(new[] { 0, 0, 5 })));
        Assert.Equal(2, MathUtils.RandomByWeight(new[] { 0, 0, 0 }));
        Assert.Equal(-1, MathUtils.RandomByWeight(Array.Empty<int>()));
        var single = new[] { "only" };
        MathUtils.RandomSortArray(single);
        Assert.Equal(new[] { "only" }, single);
        var shuffled = Enumerable.Range(0, 20).ToList();
        MathUtils.RandomSortList(shuffled);
        // Sorting the result shows that the shuffle lost and doubled nothing; it does not check
        // that the order changed.
        Assert.Equal(Enumerable.Range(0, 20), shuffled.Order());
    }

    /// <summary>
    /// Shortening starts at 9999 and cuts the decimal instead of rounding: 9999 / 1000 = 9.999
    /// becomes 9.9. A whole thousand drops its decimal, and millions stay in K.
    /// </summary>
    [Theory]
    [InlineData(9998, "9998")]
    [InlineData(9999, "9.9<color=FFE700>K</color>")]
    [InlineData(12345, "12.3<color=FFE700>K</color>")]
    [InlineData(10000, "10<color=FFE700>K</color>")]
    [InlineData(-5, "-5")]
    [InlineData(int.MaxValue, "2147483.6<color=FFE700>K</color>")]
    public void GetHugeValueNum(int value, string expected) => Assert.Equal(expected, MathUtils.GetHugeValueNum(value));

    [Fact]
    public void MD5_digests_the_GB2312_bytes()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Md5Utils.MD5Encrypt("abc"));
        // The two Chinese characters take two bytes each in GB2312 but three in UTF-8, so this
        // digest depends on the encoding, while "abc" has the same bytes in both.
        Assert.Equal("ebef11822aaf0ae4e960c880640587d2", Md5Utils.MD5Encrypt("中文abc"));
    }

    [Fact]
    public void Bullet_time_restores_the_time_scale_and_calls_back_once()
    {
        var manager = BulletTimeManager.Instance;
        int ended = 0;
        manager.OnBulletEnd = () => ended++;
        manager.SetBulletTime(2f, 0.2f);
        Assert.Equal(0.2f, Time.timeScale);

        // Four updates of 0.5 reach the duration of 2 exactly and the fifth goes past it, so the
        // single callback holds whether the effect ends on the fourth or the fifth.
        for (int i = 0; i < 4; i++) manager.OnUpdate(0.5f);
        manager.OnUpdate(0.5f);

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, ended);
        Assert.Null(manager.OnBulletEnd);

        // The engine refuses a negative scale; the scale in force stays.
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.SetBulletTime(1f, -1f));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Placeholder_identity_and_timestamp()
    {
        Assert.Equal(new[] { "test", "test", "test", "test", "test" },
            new[] { GameUtilsEx.GetUUID(), GameUtilsEx.uuid, GameUtilsEx.GetPlayerID(), GameUtilsEx.GetPlayerName(), GameUtilsEx.name });
        // This instant is 1,780,000,000.6 seconds, so the expected stamp shows rounding to the
        // nearest second, not truncation.
        DeviceClock.Time = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(1_780_000_000_600));
        try { Assert.Equal(1_780_000_001, CommonMethod.GetTimeStamp()); }
        finally { DeviceClock.Time = TimeProvider.System; }
    }

    [Fact]
    public void Usage_tracking_writes_the_event_name_and_never_its_data()
    {
        using var world = new Nubero.App.Tests.Support.AppWorld();
        DBMgr.Instance.TrackEvent("open_shop", new { phone = "13800001111" });
        DBMgr.Instance.TrackEvent("quiet", "data");
        DBMgr.Instance.AddEvent("signup");
        Assert.True(world.Logged(" Event  <color=#797673>□</color> #open_shop"));
        Assert.False(world.Logged("13800001111"));
        Assert.False(world.Logged("quiet"));
        Assert.True(world.Logged(" UserAdd  <color=#797673>□</color> {\"#signup\":1}"));
    }
}

/*
 * Checks the data side of the profile without any page: how UserProfileData maps to preferences,
 * which JSON goes out, and how the date and city pickers read stored text. An AppWorld per test
 * supplies the preferences and logs, and the constructor fixes the device clock at 2026-05-28, on
 * which the expected dates rest. The parser tables matter most to a maintainer, since they pin
 * down what malformed text turns into.
 */
using System.Globalization;
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

/// <summary>The profile record's preference mapping, the update body and the picker data.</summary>
public sealed class ProfileDataTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body sets the clock, since field initialisers run first, and
    /// disposed after each test.
    /// </summary>
    readonly AppWorld world = new();

    // "Today" is the device clock's: fixed here, so a run across midnight sees one day.
    public ProfileDataTests() => DeviceClock.Time = new FakeTimeProvider(new DateTimeOffset(2026, 5, 28, 23, 59, 59, TimeSpan.Zero));

    public void Dispose() => world.Dispose();

    [Fact]
    public void Load_with_no_keys_gives_the_placeholders()
    {
        var d = UserProfileData.Load();
        Assert.Equal((0L, "", "", ""), (d.uid, d.nickname, d.phone_number, d.avatar_url));
        Assert.Equal(("不展示", "不展示", "未设置", "未设置"), (d.gender, d.birth_date, d.mbti_type, d.city_name));
    }

    /// <summary>
    /// The existence of the uid key decides, not whether its value is usable. With "x7" stored the
    /// result is 0 and user_uid's 123 is not consulted; 123 is used when the uid key is missing
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData(null, "123", 123L)]
    [InlineData("", "123", 0L)]
    [InlineData("x7", "123", 0L)]
    [InlineData("42", "123", 42L)]
    [InlineData(null, null, 0L)]
    public void Uid_prefers_the_uid_key_whenever_it_exists(string? uid, string? userUid, long expected)
    {
        if (uid != null) PlayerPrefs.SetString("uid", uid);
        if (userUid != null) PlayerPrefs.SetString("user_uid", userUid);
        Assert.Equal(expected, UserProfileData.Load().uid);
    }

    /// <summary>
    /// A record with uid 0 leaves the stored "7" alone and creates no user_uid. The nickname and
    /// avatar_url keys are written regardless, while UserAvatarUrl keeps its old address unless the
    /// record has one.
    /// </summary>
    [Fact]
    public void Save_writes_the_uid_only_when_set_and_keeps_the_stored_avatar_copy_for_an_empty_address()
    {
        PlayerPrefs.SetString("uid", "7");
        PlayerPrefs.SetString("UserAvatarUrl", "http://old");
        new UserProfileData { nickname = "阿云" }.Save();
        // The "absent" default tells a key that was written from one that does not exist.
        Assert.Equal(("7", "阿云", "", "http://old"), (PlayerPrefs.GetString("uid"), PlayerPrefs.GetString("nickname"),
            PlayerPrefs.GetString("avatar_url", "absent"), PlayerPrefs.GetString("UserAvatarUrl")));
        Assert.False(PlayerPrefs.HasKey("user_uid"));
        new UserProfileData { uid = 42, avatar_url = "http://new" }.Save();
        Assert.Equal(("42", "42", "http://new"), (PlayerPrefs.GetString("uid"), PlayerPrefs.GetString("user_uid"), PlayerPrefs.GetString("UserAvatarUrl")));
        Assert.Contains("\"nickname\"", world.SavedPrefs());
    }

    /// <summary>
    /// Compared as whole strings, so adding, renaming or reordering a field fails here. The update
    /// body has six fields and leaves out uid and avatar_url even though the record has both set;
    /// the full record has thirteen.
    /// </summary>
    [Fact]
    public void Both_bodies_keep_their_wire_key_order_with_empty_values_present()
    {
        var data = new UserProfileData { nickname = "n", uid = 9, avatar_url = "http://a" };
        Assert.Equal("{\"birth_date\":\"\",\"city_name\":\"\",\"gender\":\"\",\"mbti_type\":\"\",\"nickname\":\"n\",\"phone_number\":\"\"}",
            FieldJson.ToJson(UpdateProfileRequest.FromProfileData(data)));
        Assert.Equal("{\"avatar_url\":\"\",\"birth_date\":\"\",\"city_name\":\"\",\"created_at\":\"\",\"gender\":\"\",\"id\":0,\"uid\":0,"
            + "\"level\":0,\"level_score\":0,\"mbti_type\":\"\",\"nickname\":\"n\",\"openid\":\"\",\"phone_number\":\"\"}",
            FieldJson.ToJson(new UserProfileData { nickname = "n" }));
    }

    /// <summary>
    /// A value of blanks counts as missing. With avatar_url alone set by the test, that address is
    /// taken; once UserAvatarUrl holds another one, it wins over avatar_url.
    /// </summary>
    [Fact]
    public void UpdateProfile_fills_a_blank_avatar_from_the_stored_copies()
    {
        var manager = UserProfileManager.Instance;
        manager.avatar_url = "  ";
        manager.CurrentData = new UserProfileData();
        PlayerPrefs.SetString("avatar_url", "http://plain");
        manager.UpdateProfile("男", "2000-01-02", "北京市 北京市 东城区", "INTJ", "云", null);
        Assert.Equal("http://plain", manager.CurrentData!.avatar_url);
        PlayerPrefs.SetString("UserAvatarUrl", "http://copy");
        manager.CurrentData.avatar_url = "";
        manager.UpdateProfile("男", "", "", "", "云", null);
        Assert.Equal("http://copy", manager.CurrentData.avatar_url);
        Assert.Equal("云", PlayerPrefs.GetString("nickname"));
    }

    /// <summary>
    /// Formats the fixed clock, so a row that falls back expects 2026, 05 and 28.
    /// </summary>
    static string Today(string format) => DeviceClock.Now.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// One run of digits is taken as a year, without a range check as long as it fits a number:
    /// "19950612" becomes that year, January 1st. Two runs, as in "1995-06", give today, and three
    /// or more use the first three. Month and day are then forced onto the calendar: 13 becomes 12,
    /// 00 becomes 01, and February 30th 2024 becomes the 29th. Year 0 and a run too long for an int
    /// give today.
    /// </summary>
    [Theory]
    [InlineData("2024-2-30", "2024", "02", "29")]
    [InlineData("1990-13-05", "1990", "12", "05")]
    [InlineData("1990-00-00", "1990", "01", "01")]
    [InlineData("1995年6月12日", "1995", "06", "12")]
    [InlineData("1995.06.12 08:30", "1995", "06", "12")]
    [InlineData("1995", "1995", "01", "01")]
    [InlineData("19950612", "19950612", "01", "01")]
    [InlineData("1995-06", null, null, null)]
    [InlineData("不展示", null, null, null)]
    [InlineData("", null, null, null)]
    [InlineData("0-05-05", null, null, null)]
    [InlineData("１９９５-06-12", null, null, null)]
    [InlineData("99999999999", null, null, null)]
    public void ParseDate_reads_digit_runs_and_falls_back_to_today(string text, string? y, string? m, string? d)
    {
        var expected = y == null ? (Today("yyyy").TrimStart('0'), Today("MM"), Today("dd")) : (y, m!, d!);
        Assert.Equal(expected, DatePickerDataSource.ParseDate(text));
    }

    [Fact]
    public void Date_lists_follow_the_calendar()
    {
        // Today is 2026-05-28: the years run to ten after this one, every year has its twelve months and every month its days.
        var years = DatePickerDataSource.GenerateYears();
        // Both ends count: 2036 - 1950 + 1 = 87.
        Assert.Equal(("1950", "2036", 87), (years[0], years[^1], years.Length));
        Assert.Equal((29, 28, 30), (DatePickerDataSource.GenerateDays(2024, 2).Length, DatePickerDataSource.GenerateDays(2023, 2).Length,
            DatePickerDataSource.GenerateDays(2023, 4).Length));
        Assert.Equal(("28", "05"), (DatePickerDataSource.CorrectDay(2023, 2, 31), DatePickerDataSource.CorrectDay(2024, 2, 5)));
        Assert.Equal((12, 31, "31"), (DatePickerDataSource.GenerateMonths().Length, DatePickerDataSource.GenerateDays(2026, 5).Length,
            DatePickerDataSource.CorrectDay(2026, 5, 31)));
        Assert.Equal("1995-06-12", DatePickerDataSource.FormatDate("1995", "06", "12"));
    }

    [Theory]
    [InlineData(2024, 2, 29, true)]
    [InlineData(2023, 2, 29, false)]
    [InlineData(2023, 13, 1, false)]
    [InlineData(0, 1, 1, false)]
    [InlineData(2023, 1, 0, false)]
    // The calendar has no year past 9999: such a date is no date (asking the calendar for its month would throw).
    [InlineData(10000, 1, 1, false)]
    public void A_date_is_valid_only_on_the_calendar(int year, int month, int day, bool valid) =>
        Assert.Equal(valid, DatePickerDataSource.IsValidDate(year, month, day));

    /// <summary>
    /// Day 0 comes back as "00", so this method sets no lower limit. A caller that may hold a zero
    /// has to raise it itself, as the "1990-00-00" row of ParseDate expects.
    /// </summary>
    [Fact]
    public void Correcting_a_day_caps_it_at_the_month_s_days_and_nothing_more() =>
        Assert.Equal(("00", "30"), (DatePickerDataSource.CorrectDay(2023, 4, 0), DatePickerDataSource.CorrectDay(2023, 4, 31)));

    /// <summary>
    /// The totals guard a large table against lost or doubled rows, which a few samples would miss.
    /// An unknown province yields a one-entry placeholder list, so a picker column still has
    /// something to show.
    /// </summary>
    [Fact]
    public void The_city_table_has_its_eight_provinces_sixty_five_cities_and_571_districts()
    {
        var provinces = CityPickerDataSource.GetProvinces();
        Assert.Equal(new[] { "北京市", "上海市", "天津市", "重庆市", "广东省", "浙江省", "江苏省", "山东省" }, provinces);
        var cities = provinces.SelectMany(p => CityPickerDataSource.GetCities(p).Select(c => (p, c))).ToList();
        Assert.Equal(65, cities.Count);
        Assert.Equal(571, cities.Sum(x => CityPickerDataSource.GetDistricts(x.p, x.c).Count));
        Assert.Equal(32, CityPickerDataSource.GetDistricts("广东省", "东莞市").Count);
        Assert.Equal(new[] { "未知城市" }, CityPickerDataSource.GetCities("火星"));
    }

    /// <summary>
    /// A single piece is matched as part of a province name, the first hit in table order winning:
    /// "东" finds 广东省 before 山东省, then takes its first city and district. A piece that matches no
    /// province gives 深圳市 南山区. With two pieces the first is the city under 广东省 and the district is
    /// that city's first, so "深圳市 南山区" ends on 罗湖区.
    /// </summary>
    [Theory]
    [InlineData("广东省 深圳市 南山区", "广东省", "深圳市", "南山区")]
    [InlineData("广东省,深圳市,南山区", "广东省", "深圳市", "南山区")]
    [InlineData("广东省，深圳市，南山区", "广东省", "深圳市", "南山区")]
    [InlineData("广东省-深圳市-南山区", "广东省", "深圳市", "南山区")]
    [InlineData("未设置", "广东省", "深圳市", "南山区")]
    [InlineData("杭州市", "广东省", "深圳市", "南山区")]
    [InlineData(" - , ", "广东省", "深圳市", "南山区")]
    [InlineData("浙江", "浙江省", "杭州市", "上城区")]
    [InlineData("东", "广东省", "广州市", "越秀区")]
    [InlineData("深圳市 南山区", "广东省", "深圳市", "罗湖区")]
    [InlineData("X市 Y区", "广东省", "X市", "未知区县")]
    [InlineData("", "北京市", "北京市", "东城区")]
    public void ParseCity_splits_at_the_four_separators(string text, string p, string c, string d) =>
        Assert.Equal((p, c, d), CityPickerDataSource.ParseCity(text));

    [Fact]
    public void A_city_popup_whose_columns_cannot_be_built_says_so_and_opens_on_the_first_province()
    {
        // The city lookup is swapped for one that throws. The columns expected below are those of
        // CityPickerDataSource itself, so the fallback must not go through the swapped functions
        // for the cities.
        ProfilePickers.cityTable = (CityPickerDataSource.GetProvinces, _ => throw new InvalidOperationException("表损坏"), (_, _) => Array.Empty<string>());
        var (columns, defaults) = ProfilePickers.City("广东省 深圳市 南山区");
        Assert.True(world.Logged("[PersonalEdit] 城市选择器错误: 表损坏"));
        string first = CityPickerDataSource.GetProvinces()[0];
        Assert.Equal(CityPickerDataSource.GetProvinces(), columns[0]);
        Assert.Equal(CityPickerDataSource.GetCities(first), columns[1]);
        Assert.Equal(first, defaults[0]);
        Assert.Equal(columns[1][0], defaults[1]);
        // The third column may be empty, and then its default must be an empty text instead of an
        // index error.
        Assert.Equal(columns[2].Length > 0 ? columns[2][0] : "", defaults[2]);
    }
}

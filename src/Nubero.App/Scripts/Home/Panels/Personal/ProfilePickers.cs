/// <summary>
/// The popup pickers of the profile editors: the columns and defaults of each kind, the refilling of dependent
/// columns, and how a confirmed choice is written as a field value.
/// </summary>
public static class ProfilePickers
{
    /// <summary>
    /// Registers the reset once, when the class is first used, so a table that was swapped in does
    /// not outlive an engine reset.
    /// </summary>
    static ProfilePickers() => EngineRuntime.OnReset(() => cityTable = BuiltInCities);

    /// <summary>
    /// None is the default value and stands for no picker: Open and Apply both answer it with
    /// false.
    /// </summary>
    public enum Kind { None = 0, Sex = 1, Birth = 2, MBTI = 3, City = 4 }

    public const string Tag = "[PersonalEdit]";
    /// <summary>
    /// These texts are also the stored values. Apply writes the chosen text into the record and
    /// Open passes the record's text back as the default, so rewording an entry would cut off
    /// records that hold the old wording.
    /// </summary>
    public static readonly string[] sexOptions = { "不展示", "男", "女" };
    /// <summary>
    /// Stored as text in the same way as sexOptions. The first entry stands for no choice and is
    /// written to the record like the others.
    /// </summary>
    public static readonly string[] mbtiOptions =
    {
        "未设置", "INTJ", "INTP", "ENTJ", "ENTP", "INFJ", "INFP", "ENFJ", "ENFP", "ISTJ", "ISFJ", "ESTJ", "ESFJ", "ISTP", "ISFP", "ESTP", "ESFP",
    };

    /// <summary>The birthday columns from a stored birthday; a year the calendar rejects opens on today.</summary>
    public static (string[][] columns, string[] defaults) Birth(string? stored)
    {
        // ParseDate stands outside the try, so the fallback to today covers the number parsing and
        // the building of the lists, not the splitting of the stored text.
        var (y, m, d) = DatePickerDataSource.ParseDate(stored);
        try
        {
            int year = int.Parse(y);
            // The day list depends on both year and month, so they have to be numbers before it
            // can be built.
            var days = DatePickerDataSource.GenerateDays(year, int.Parse(m));
            return (new[] { DatePickerDataSource.GenerateYears(), DatePickerDataSource.GenerateMonths(), days }, new[] { y, m, d });
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or FormatException or OverflowException)
        {
            Debug.Log(Tag + " 生日选择器错误: " + e.Message);
            var today = DeviceClock.Now;
            // Today's parts are written as text, with month and day padded to two digits (3
            // becomes 03), to serve as column defaults. The day list here is the one that needs no
            // year or month.
            return (new[] { DatePickerDataSource.GenerateYears(), DatePickerDataSource.GenerateMonths(), DatePickerDataSource.GenerateDaysDefault() },
                new[] { today.Year.ToString(), today.Month.ToString("00"), today.Day.ToString("00") });
        }
    }

    /// <summary>The city columns from a stored city; columns that cannot be built open on the first province.</summary>
    public static (string[][] columns, string[] defaults) City(string? stored)
    {
        try
        {
            var (p, c, d) = CityPickerDataSource.ParseCity(stored);
            // Each list needs the choice before it: the cities come from the province, the
            // districts from province and city together.
            return (new[] { cityTable.provinces().ToArray(), cityTable.cities(p).ToArray(), cityTable.districts(p, c).ToArray() },
                new[] { p, c, d });
        }
        catch (Exception e)
        {
            Debug.Log(Tag + " 城市选择器错误: " + e.Message);
            // Reads the built-in source directly and not cityTable, so a table that has just
            // thrown is not asked again.
            var provinces = CityPickerDataSource.GetProvinces().ToArray();
            // An empty list gives an empty default, which is then used for the next lookup, so no
            // step indexes into an empty array.
            string province = provinces.Length > 0 ? provinces[0] : "";
            var cities = CityPickerDataSource.GetCities(province).ToArray();
            string city = cities.Length > 0 ? cities[0] : "";
            var districts = CityPickerDataSource.GetDistricts(province, city).ToArray();
            return (new[] { provinces, cities, districts }, new[] { province, city, districts.Length > 0 ? districts[0] : "" });
        }
    }

    // The city table the popup reads; a test can put one in that fails.
    internal static (Func<IReadOnlyList<string>> provinces, Func<string, IReadOnlyList<string>> cities, Func<string, string, IReadOnlyList<string>> districts) cityTable = BuiltInCities;

    /// <summary>
    /// A property and not a field, because static fields are initialised in the order they are
    /// written. A field placed here would still be unset when cityTable, above it, is initialised.
    /// </summary>
    static (Func<IReadOnlyList<string>>, Func<string, IReadOnlyList<string>>, Func<string, string, IReadOnlyList<string>>) BuiltInCities =>
        (CityPickerDataSource.GetProvinces, p => CityPickerDataSource.GetCities(p), (p, c) => CityPickerDataSource.GetDistricts(p, c));

    /// <summary>Opens the popup of a kind for the record; false when nothing opened.</summary>
    public static bool Open(ScrollPickerPanel_ScheduleStyle? picker, Kind kind, UserProfileData data)
    {
        if (picker == null)
        {
            Debug.LogError(Tag + " scrollPicker 未绑定");
            return false;
        }
        switch (kind)
        {
            case Kind.Sex: picker.ShowPicker(sexOptions, data.gender); break;
            case Kind.MBTI: picker.ShowPicker(mbtiOptions, data.mbti_type); break;
            case Kind.Birth:
                // Birthday and city need their columns computed from the stored text first; sex
                // and MBTI pass a fixed list and the stored text as it is.
                var (bc, bd) = Birth(data.birth_date);
                picker.ShowPicker(bc, bd);
                break;
            case Kind.City:
                var (cc, cd) = City(data.city_name);
                picker.ShowPicker(cc, cd);
                break;
            default: return false;
        }
        return true;
    }

    /// <summary>Refills the dependent columns after a column settled on a new value.</summary>
    public static void OnColumnChanged(ScrollPickerPanel_ScheduleStyle picker, Kind kind, int column, string value)
    {
        // Only columns 0 and 1 have something depending on them. A change of the day or district,
        // column 2, refills nothing.
        if (kind == Kind.Birth && column < 2)
        {
            try
            {
                // The column that moved is taken from value and the other one is read from the
                // picker.
                int year = int.Parse(column == 0 ? value : picker.GetSelectedValue(0));
                int month = int.Parse(column == 1 ? value : picker.GetSelectedValue(1));
                string day = picker.GetSelectedValue(2);
                // Keeps the chosen day as far as the new month allows. If the month settles on 02
                // while 31 is selected, CorrectDay(year, 2, 31) picks the day to select. With no
                // day selected it starts at 01.
                string next = day.Length == 0 ? "01" : DatePickerDataSource.CorrectDay(year, month, int.Parse(day));
                picker.UpdateColumn(2, DatePickerDataSource.GenerateDays(year, month), next);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentOutOfRangeException)
            {
                // A part that is not a number ends up here before UpdateColumn is reached, so the
                // day column keeps its old options.
                Debug.Log(Tag + " 更新日期列失败: " + e.Message);
            }
        }
        else if (kind == Kind.City && column < 2)
        {
            try
            {
                string province = column == 0 ? value : picker.GetSelectedValue(0);
                string city;
                // A new province makes the old city meaningless, so the city column is refilled
                // and its first entry becomes the basis for the districts. When the city itself
                // moved, its column stays and value is used.
                if (column == 0)
                {
                    var cities = cityTable.cities(province);
                    city = cities.Count > 0 ? cities[0] : "";
                    picker.UpdateColumn(1, cities.ToArray(), city);
                }
                else city = value;
                var districts = cityTable.districts(province, city);
                picker.UpdateColumn(2, districts.ToArray(), districts.Count > 0 ? districts[0] : "");
            }
            catch (Exception e)
            {
                Debug.Log(Tag + " 更新城市列失败: " + e.Message);
            }
        }
    }

    /// <summary>Writes a confirmed choice into the record; false when nothing was written.</summary>
    public static bool Apply(Kind kind, string[]? values, UserProfileData data)
    {
        // Nothing is written for a missing or empty result, so the record keeps its former value.
        // Otherwise Apply changes only the record object; saving it is up to the caller.
        if (values == null || values.Length == 0)
        {
            Debug.LogWarning(Tag + " 选择器返回值为空");
            return false;
        }
        switch (kind)
        {
            case Kind.Sex: data.gender = values[0]; return true;
            case Kind.MBTI: data.mbti_type = values[0]; return true;
            // Three values are formatted as a full date. With fewer, the first value is stored as
            // it is, whereas the city case below joins what it has with spaces.
            case Kind.Birth: data.birth_date = values.Length >= 3 ? DatePickerDataSource.FormatDate(values[0], values[1], values[2]) : values[0]; return true;
            case Kind.City: data.city_name = values.Length >= 3 ? CityPickerDataSource.FormatCity(values[0], values[1], values[2]) : string.Join(" ", values); return true;
            default: return false;
        }
    }
}

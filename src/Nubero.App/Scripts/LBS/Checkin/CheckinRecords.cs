/*
 * Carries the JSON bodies that CheckinApiClient sends and the data it unwraps from a reply's
 * envelope. Only TimelineData.days states its JSON name; the others derive theirs from the field,
 * so renaming a field changes what is sent or read. Starting a story returns its StoryState inside
 * StoryStartData, while choosing, retrying and asking for progress return one directly. The
 * computed members store nothing and read the fields on each call.
 */
using System.Text.Json.Serialization;

public class PhotoPresignRequest
{
    public string? mime_type;
    public string? ext;
}

public class PhotoPresignData
{
    public string? upload_url;
    public string? public_url;
    public string? object_key;
    public int expire_sec;
    public Dictionary<string, string>? required_headers;
    /// <summary>
    /// Below 1, as when absent, the uploader uses its own 5,242,880 bytes. A larger value does not
    /// raise that limit, because the uploader checks its own first.
    /// </summary>
    public long max_bytes;
    public List<string>? allowed_mime_types;
}

public class CheckinSubmitRequest
{
    public int spot_id;
    public double lng;
    public double lat;
    public double accuracy_m;
    public string? photo_url;
}

public class CheckinSubmitData
{
    /// <summary>
    /// CheckinApiClient does not look at this: a reply with code 200 reaches onSuccess even when it
    /// is false, so the caller has to read it.
    /// </summary>
    public bool success;
    public double distance_m;
    public int radius_m;
    public string? spot_name;
    public string? reason;
    public List<CheckinReward>? rewards;
    public int total_checkin_count;
}

public class StoryStartRequest
{
    public int spot_id;
    public double lng;
    public double lat;
    public double accuracy_m;
}

public class StoryStartData
{
    public bool success;
    public string? reason;
    public double distance_m;
    public int radius_m;
    public string? spot_name;
    public StoryState? state;
}

public class StoryChooseRequest
{
    public long instance_id;
    public int chapter_no;
    public string? option_id;
}

public class StoryRetryRequest
{
    public long instance_id;
}

public class StoryState
{
    public long instance_id;
    public int spot_id;
    public string? spot_name;
    public int status;
    public int current_chapter;
    public int target_chapters;
    public string? goal;
    public List<string>? character_names;
    public List<StoryChapter>? chapters;
    public List<CheckinReward>? rewards;

    public bool IsFinished => status == StoryInstanceStatus.Finished;
    public int ChapterCount => chapters?.Count ?? 0;
    /// <summary>
    /// Last by position in the list, not by highest chapter_no; null when the list is null or
    /// empty.
    /// </summary>
    public StoryChapter? LatestChapter => ChapterCount > 0 ? chapters![^1] : null;
    /// <summary>
    /// Takes a position counted from zero, not a chapter_no; out of range gives null.
    /// </summary>
    public StoryChapter? GetChapter(int index) => chapters != null && index >= 0 && index < chapters.Count ? chapters[index] : null;
    /// <summary>
    /// Finished goes from 2 to 3; every other status, even an absent 0, becomes InProgress.
    /// </summary>
    public int ToSpotStoryStatus() => IsFinished ? CheckinStoryStatus.Finished : CheckinStoryStatus.InProgress;
}

public class StoryChapter
{
    public int chapter_no;
    public string? title;
    public string? content;
    public List<StoryOption>? options;
    public string? chosen_option_id;
    public bool is_ending;
    public int gen_status;

    public bool IsGenerating => gen_status == StoryGenStatus.Generating;
    public bool IsGenerated => gen_status == StoryGenStatus.Generated;
    public bool IsFailed => gen_status == StoryGenStatus.Failed;
    public bool HasChosen => !string.IsNullOrEmpty(chosen_option_id);
    public bool HasOptions => options is { Count: > 0 };
    /// <summary>
    /// An ending, or a chapter whose options are null or empty, awaits nothing even when generated
    /// and unchosen.
    /// </summary>
    public bool AwaitingChoice => IsGenerated && !is_ending && !HasChosen && HasOptions;
}

public class StoryOption
{
    public string? id;
    public string? text;
}

public class TimelineData
{
    /// <summary>
    /// Sits inside the envelope's own data, so the days are read from data.data in the reply.
    /// </summary>
    [JsonPropertyName("data")] public List<TimelineDay>? days;
    public bool has_more;
    public string? next_cursor;

    public int DayCount => days?.Count ?? 0;
}

public class TimelineDay
{
    public string? date;
    public List<TimelineItem>? items;
}

public class TimelineItem
{
    public string? type;
    public long id;
    public int spot_id;
    public string? spot_name;
    public string? address;
    public string? photo_url;
    public string? time;
    public string? timestamp;
    public List<CheckinReward>? rewards;

    public bool IsStory => string.Equals(type, CheckinTimelineType.Story, StringComparison.OrdinalIgnoreCase);
    public bool HasPhoto => !string.IsNullOrWhiteSpace(photo_url);
    /// <summary>
    /// The type prefix keeps equal ids apart: "checkin_7" and "story_7". Its case is kept, though
    /// IsStory ignores case.
    /// </summary>
    public string Key => (type ?? "") + "_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

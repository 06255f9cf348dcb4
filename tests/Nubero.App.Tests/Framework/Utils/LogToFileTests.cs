namespace Nubero.App.Tests.Framework.Utils;

public class LogToFileTests
{
    [Theory]
    [InlineData("[Http] Authorization: Bearer abc.def-1", "[Http] Authorization: Bearer ***")]
    [InlineData("[Login] 手机号 13800001234 已提交", "[Login] 手机号 138****1234 已提交")]
    [InlineData("[Login] code=123456&x=1", "[Login] code=***&x=1")]
    [InlineData("[GET] 响应 {\"token\":\"s3cret\",\"uid\":1}", "[GET] 响应 {\"token\":\"***\",\"uid\":1}")]
    [InlineData("[GET] 响应 {\"code\":200,\"data\":{\"access_token\":\"a.b\"}}", "[GET] 响应 {\"code\":200,\"data\":{\"access_token\":\"***\"}}")]
    [InlineData("Http: 发送 POST 请求  | /api/users/login/phone | {\"phone_number\":\"13800000002\",\"verify_token\":\"78c63264\"}",
        "Http: 发送 POST 请求  | /api/users/login/phone | {\"phone_number\":\"138****0002\",\"verify_token\":\"***\"}")]
    [InlineData("[Push] refresh_token=r1 apiToken=k2 token_expire=2027", "[Push] refresh_token=*** apiToken=*** token_expire=2027")]
    [InlineData("[GA_OUTBOUND] category=design event_id=x, value=0, custom_fields={}", "[GA_OUTBOUND] category=design event_id=x, value=0, custom_fields={}")]
    public void The_file_copy_masks_secrets_and_keeps_the_rest(string line, string kept) => Assert.Equal(kept, LogToFile.Scrub(line));

    /// <summary>
    /// The copy is bounded: past 10 MB the file is set aside as "Log.log.1" and a fresh one goes on, so a flood of
    /// log lines cannot fill the disk; every line still reaches the copy until then.
    /// </summary>
    [Fact]
    public void The_file_copy_is_set_aside_at_10_MB_and_goes_on_in_a_fresh_file() => InLogFolder(path =>
    {
        string line = new('日', 3000);
        for (int i = 0; i < 1300; i++) Debug.Log("[Flood] " + i + " " + line);
        Debug.Log("[Flood] 最后一行");
    }, path =>
    {
        Assert.True(File.Exists(path + ".1"));
        Assert.InRange(new FileInfo(path).Length, 1, RotatingLogFile.DefaultMaxBytes);
        Assert.InRange(new FileInfo(path + ".1").Length, RotatingLogFile.DefaultMaxBytes, RotatingLogFile.DefaultMaxBytes + 20_000);
        Assert.Contains("[Flood] 最后一行", File.ReadAllText(path));
    });

    /// <summary>Clearing (an account was deleted) empties the copy and deletes what was set aside; later lines go on in it.</summary>
    [Fact]
    public void A_cleared_copy_keeps_none_of_the_earlier_lines_and_goes_on() => InLogFolder(path =>
    {
        File.WriteAllText(path + ".1", "[Older] 小满\n");
        Debug.Log("[Profile] 同步资料: 小满");
        LogToFile.ClearOpenFiles();
        Debug.Log("[After] 一行");
    }, path =>
    {
        Assert.False(File.Exists(path + ".1"));
        string text = File.ReadAllText(path);
        Assert.DoesNotContain("小满", text);
        Assert.Contains("[After] 一行", text);
    });

    /// <summary>Logs (<paramref name="log"/>) through a log component writing into a fresh working folder, then checks the copy once the host has ended.</summary>
    static void InLogFolder(Action<string> log, Action<string> check)
    {
        string dir = Path.Combine(Path.GetTempPath(), "nubero-logtofile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string before = Environment.CurrentDirectory;
        bool console = Debug.consoleOutput;
        Environment.CurrentDirectory = dir;
        Debug.consoleOutput = false;
        try
        {
            string path = Path.Combine(dir, LogToFile.FileName);
            using (var host = new HeadlessHost())
            {
                new GameObject("log").AddComponent<LogToFile>();
                host.Frame();
                log(path);
            }
            check(path);
        }
        finally
        {
            Environment.CurrentDirectory = before;
            Debug.consoleOutput = console;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

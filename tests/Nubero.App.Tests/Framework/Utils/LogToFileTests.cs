namespace Nubero.App.Tests.Framework.Utils;

public class LogToFileTests
{
    [Theory]
    [InlineData("[Http] Authorization: Bearer abc.def-1", "[Http] Authorization: Bearer ***")]
    [InlineData("[Login] 手机号 13800001234 已提交", "[Login] 手机号 138****1234 已提交")]
    [InlineData("[Login] code=123456&x=1", "[Login] code=***&x=1")]
    [InlineData("[GET] 响应 {\"token\":\"s3cret\",\"uid\":1}", "[GET] 响应 {\"token\":\"***\",\"uid\":1}")]
    [InlineData("[GET] 响应 {\"code\":200,\"data\":{\"access_token\":\"a.b\"}}", "[GET] 响应 {\"code\":200,\"data\":{\"access_token\":\"***\"}}")]
    [InlineData("[GA_OUTBOUND] category=design event_id=x, value=0, custom_fields={}", "[GA_OUTBOUND] category=design event_id=x, value=0, custom_fields={}")]
    public void The_file_copy_masks_secrets_and_keeps_the_rest(string line, string kept) => Assert.Equal(kept, LogToFile.Scrub(line));
}

/*
 * Checks which addresses NetworkAddress lets be fetched, and that ChatMessageContentRules decodes
 * a data address in just the cases where NetworkAddress accepts it.
 */
namespace Nubero.App.Tests.Scripts.Net;

public class NetworkAddressTests
{
    /// <summary>
    /// Outer spaces and the case of the scheme do not matter, but a scheme must be there.
    /// allowDataUri adds data addresses and nothing else: a file address stays refused with it.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.com/s/1.gif", false, true)]
    [InlineData("http://127.0.0.1:5080/api/sticker/files/1.gif", false, true)]
    [InlineData("  HTTPS://cdn.example.com/a.png  ", false, true)]
    [InlineData("file:///etc/passwd", false, false)]
    [InlineData("FILE:///home/user/.ssh/id_rsa", false, false)]
    [InlineData("javascript:alert(1)", false, false)]
    [InlineData("ftp://example.com/a.gif", false, false)]
    [InlineData("/api/sticker/files/1.gif", false, false)]
    [InlineData("cdn.example.com/a.gif", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    [InlineData("data:image/png;base64,iVBORw0KGgo=", false, false)]
    [InlineData("data:image/png;base64,iVBORw0KGgo=", true, true)]
    [InlineData("file:///tmp/a.png", true, false)]
    public void Only_http_and_https_are_fetched_and_data_uris_only_where_asked_for(string? url, bool allowDataUri, bool fetchable)
        => Assert.Equal(fetchable, NetworkAddress.IsFetchable(url, allowDataUri));

    [Theory]
    [InlineData("data:image/png;base64,iVBORw0KGgo=")]
    [InlineData(" data:image/png;base64,iVBORw0KGgo=")]
    [InlineData("\tDATA:image/png;base64,iVBORw0KGgo= ")]
    [InlineData("x data:image/png;base64,iVBORw0KGgo=")]
    [InlineData("https://cdn.example.com/a.png")]
    public void A_data_address_is_fetched_exactly_when_it_decodes(string url)
    {
        bool decoded = ChatMessageContentRules.TryDecodeDataUri(url, out var bytes, out _);
        // The https row is fetchable but no data address, and the row starting with "x" is
        // neither, so both must fail to decode.
        Assert.Equal(NetworkAddress.IsFetchable(url, allowDataUri: true) && NetworkAddress.IsDataUri(url), decoded);
        // Twelve base64 characters with one "=" make 12 / 4 * 3 - 1 = 8 bytes.
        if (decoded) Assert.Equal(8, bytes.Length);
    }
}

/*
 * Checks which addresses UrlOpener passes on, in what form, and which it drops. Its handler is
 * replaced by a list, so the tests open nothing on the machine. Handler and HasStoreApp are
 * static, so the constructor sets both for each test and Dispose puts them back.
 */
using OmbrixSDKSlim;

namespace QX.Game.Tests.Ads;

/// <summary>What the URL opener hands to the platform, and what it refuses.</summary>
public sealed class CrossPromoUrlTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the handler from before
    /// the replacement.
    /// </summary>
    private readonly Action<string> m_Handler = UrlOpener.Handler;
    private readonly List<string> m_Opened = [];

    public CrossPromoUrlTests()
    {
        UrlOpener.HasStoreApp = false;
        UrlOpener.Handler = m_Opened.Add;
    }

    public void Dispose()
    {
        UrlOpener.Handler = m_Handler;
        UrlOpener.HasStoreApp = false;
    }

    [Theory]
    [InlineData("https://example.test/page?a=1", "https://example.test/page?a=1")]
    [InlineData("http://example.test/", "http://example.test/")]
    [InlineData("market://details?id=com.qxstudio.blockpop", "https://play.google.com/store/apps/details?id=com.qxstudio.blockpop")]
    public void WebAndStoreAddressesAreOpenedAndAStoreAddressBecomesItsWebPageOnADesktop(string i_Url, string i_Opened)
    {
        UrlOpener.Open(i_Url);
        Assert.Equal([i_Opened], m_Opened);
    }

    [Fact]
    public void WithAStoreAppTheStoreAddressIsOpenedAsItStands()
    {
        UrlOpener.HasStoreApp = true;
        UrlOpener.Open("market://details?id=com.qxstudio.blockpop");
        Assert.Equal(["market://details?id=com.qxstudio.blockpop"], m_Opened);
    }

    /// <summary>
    /// The cases cover other schemes in either letter case, shell characters inside a web address,
    /// text that looks like a command-line option, a missing scheme, store addresses without a
    /// plain id, a line break, and empty or null input. Null must be ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("FILE:///home/player")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("https://example.test/;rm -rf ~")]
    [InlineData("https://example.test/$(reboot)'")]
    [InlineData("https://example.test/\"&calc.exe")]
    [InlineData("--help")]
    [InlineData("-a https://example.test")]
    [InlineData("example.test/page")]
    [InlineData("market://details?id=com.x;reboot")]
    [InlineData("market://details?id=")]
    [InlineData("market://search?q=shooter")]
    [InlineData("https://exa\nmple.test")]
    [InlineData("")]
    [InlineData(null)]
    public void EverythingElseIsRefusedAndNothingIsOpened(string? i_Url)
    {
        UrlOpener.Open(i_Url!);
        Assert.Empty(m_Opened);
    }

    [Fact]
    public void TheGamesOwnFolderOpensThroughItsOwnDoorOnly()
    {
        string folder = Path.GetTempPath();
        UrlOpener.OpenFolder(folder);
        // A relative folder and a missing one are both ignored, so of the three calls only the
        // first leaves an entry.
        UrlOpener.OpenFolder("relative/folder");
        UrlOpener.OpenFolder(Path.Combine(folder, "qx-missing-" + Guid.NewGuid().ToString("N")));
        // The folder is passed on as a file address, a form that Open itself refuses.
        Assert.Equal([new Uri(Path.GetFullPath(folder)).AbsoluteUri], m_Opened);
        Assert.StartsWith("file://", m_Opened[0]);
    }
}

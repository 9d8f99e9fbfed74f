using Dornak.Platform.Services;
using Dornak.Tools.Leaderboard;

namespace Dornak.Platform.Tests.Services;

public class LeaderboardServerTests
{
    [Fact]
    public async Task The_local_board_speaks_the_ladder_protocol_on_loopback()
    {
        var board = new Board();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync and is read back from app.Urls.
        await using var app = LeaderboardApp.Build(["--urls", "http://127.0.0.1:0"], "w", "r", board);
        await app.StartAsync();
        var baseUrl = app.Urls.First();
        using var web = new HttpWebRequests();
        var timeout = TimeSpan.FromSeconds(5);
        Assert.True((await web.GetAsync(baseUrl + "/lb/w/add/ann/10", timeout)).Success);
        Assert.True((await web.GetAsync(baseUrl + "/lb/w/add/bob/30", timeout)).Success);
        Assert.True((await web.GetAsync(baseUrl + "/lb/w/add/ann/5", timeout)).Success); // a worse score keeps the best
        Assert.True((await web.GetAsync(baseUrl + "/lb/w/add/" + Uri.EscapeDataString("a b") + "/7", timeout)).Success);
        Assert.Equal(403, (await web.GetAsync(baseUrl + "/lb/r/add/eve/99", timeout)).StatusCode);
        Assert.False((await web.GetAsync(baseUrl + "/lb/w/add/" + Uri.EscapeDataString("x|999") + "/1", timeout)).Success);
        Assert.False((await web.GetAsync(baseUrl + "/lb/w/add/zed/lots", timeout)).Success);
        var list = await web.GetAsync(baseUrl + "/lb/r/pipe/", timeout);
        Assert.True(list.Success, list.StatusCode + " " + list.Error + " " + list.Text);
        // Highest score first: ann keeps 10 although 5 came later, the escaped name returns as "a
        // b", and the refused eve, x|999 and zed are absent.
        Assert.Equal("bob|30\nann|10\na b|7\n", list.Text);
        Assert.True(list.Headers.ContainsKey("date"));
        var unreachable = await web.GetAsync("http://127.0.0.1:1/nothing", TimeSpan.FromSeconds(2));
        Assert.False(unreachable.Success);
        Assert.False((await web.GetAsync("ftp://127.0.0.1/x", timeout)).Success);
        await app.StopAsync();
    }
}

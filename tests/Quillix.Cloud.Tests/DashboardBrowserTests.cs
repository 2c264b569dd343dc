// The dashboard in a real browser: Debian's chromium, headless, driven through chromedriver. Logs in,
// publishes a content set, sends a gift, and takes a screenshot of every page (in the test output's
// dashboard-screenshots folder). Reports itself skipped where no browser can start.
using System.Net;
using System.Text.Json.Nodes;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using Xunit.Abstractions;

namespace Quillix.Cloud.Tests;

/// <summary>
/// Drives the operator's dashboard through headless chromium and checks both what the pages say and
/// what the server then holds. Browser finds and starts chromium, and BrowserFactAttribute turns a
/// failed trial start into a skipped test. The single test seeds the server first, then walks the
/// pages in one browser session, so its steps depend on each other: login comes first, the gift
/// relies on the device registered at the top, and logout comes last.
/// </summary>
public static class Browser
{
    /// <summary>
    /// Finding the two files does not prove that chromium can run, so the last check really starts
    /// one and closes it again. Lazy keeps the answer, so this costs one trial start per test
    /// process however often SkipReason is read. Null means a browser can start; otherwise the text
    /// is the skip reason, cut to the first line of the driver's long message.
    /// </summary>
    private static readonly Lazy<string?> Problem = new(() =>
    {
        if (Binary() is null) return "no chromium on this machine (Debian: apt-get install chromium chromium-driver)";
        if (DriverFolder() is null) return "no chromedriver on this machine (Debian: apt-get install chromium-driver)";
        try
        {
            using var driver = Start();
            return null;
        }
        catch (WebDriverException e) { return "chromium did not start: " + e.Message.Split('\n')[0]; }
        catch (InvalidOperationException e) { return "chromium did not start: " + e.Message.Split('\n')[0]; }
    });

    public static string? SkipReason => Problem.Value;

    private static string? Binary() => new[] { "/usr/bin/chromium", "/usr/bin/chromium-browser" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// The first folder that holds the driver wins; null when neither does, which Problem reports
    /// before Start is reached.
    /// </summary>
    private static string? DriverFolder() => new[] { "/usr/bin", "/usr/lib/chromium" }.FirstOrDefault(d => File.Exists(Path.Combine(d, "chromedriver")));

    /// <summary>
    /// Needs both the browser and the driver to be present, which is why Problem looks for them
    /// before calling it and the test runs only when SkipReason is null. The caller owns the
    /// returned driver and must dispose it, or the browser process stays behind.
    /// </summary>
    public static ChromeDriver Start()
    {
        var service = ChromeDriverService.CreateDefaultService(DriverFolder()!, "chromedriver");
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = Binary()! };
        // Chromium refuses to run as root with its sandbox on, and a container's small /dev/shm
        // can crash it, hence the second and third switches. The window size also sets the size of
        // the screenshots, and the basic password store keeps it from asking a desktop keyring.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-dev-shm-usage", "--disable-gpu", "--window-size=1280,1000",
            "--no-first-run", "--no-default-browser-check", "--disable-extensions", "--password-store=basic");
        // The 60 seconds limit each command sent to the driver, so they must stay above the page
        // load and implicit waits below, which would otherwise be cut off first.
        var driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        driver.Manage().Timeouts().PageLoad = TimeSpan.FromSeconds(30);
        // A page after a form (a refused login waits on purpose) may still be on its way on a busy machine.
        driver.Manage().Timeouts().ImplicitWait = TimeSpan.FromSeconds(10);
        return driver;
    }
}

public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        // xunit reports a fact with a Skip text as skipped and does not run its body; left null,
        // the test runs as usual.
        if (Browser.SkipReason is { } why) Skip = why;
    }
}

public sealed class DashboardBrowserTests(ITestOutputHelper output)
{
    /// <summary>
    /// Lies beside the test binaries and is an absolute path, which the file field of the upload
    /// form needs. Names are fixed, so a later run overwrites the earlier pictures.
    /// </summary>
    public static string ShotsFolder => Path.Combine(AppContext.BaseDirectory, "dashboard-screenshots");

    [BrowserFact]
    public async Task An_operator_logs_in_publishes_content_sends_a_gift_and_sees_every_page()
    {
        await using var s = await DashboardTests.StartAsync();
        await SeedAsync(s);
        // This device carries the tag level=12, the audience the gift is addressed to further
        // down. Its id and secret are kept to read its inbox at the end.
        var device = await TestServer.Body(await s.Http.PostAsync("push/devices", TestServer.Json(new JsonObject { ["tags"] = new JsonObject { ["level"] = "12" } })));
        Directory.CreateDirectory(ShotsFolder);
        var archive = Path.Combine(ShotsFolder, "set.zip");
        await File.WriteAllBytesAsync(archive, DashboardTests.Archive(2));

        using var driver = Browser.Start();
        // The base address ends in a slash and the paths below begin with one, so it is trimmed to
        // avoid a double slash.
        var root = s.Server.BaseAddress.ToString().TrimEnd('/');
        void Shot(string name)
        {
            var file = Path.Combine(ShotsFolder, name + ".png");
            driver.GetScreenshot().SaveAsFile(file);
            output.WriteLine("screenshot: " + file);
        }
        // Only the visible text of the main element counts, so a word in the header cannot satisfy
        // an expectation.
        string Main() => driver.FindElement(By.TagName("main")).Text;
        // The page a click or a form leads to may still be replacing the one before: read until it says it.
        void MainSays(string expect)
        {
            var said = "";
            // Polls every 100 ms for up to 15 seconds. The sleep is the loop's step, so it also
            // runs after the continue below and a failing read does not spin.
            for (var end = DateTime.UtcNow.AddSeconds(15); DateTime.UtcNow < end; Thread.Sleep(100))
            {
                // An element found just before the page is replaced goes stale and throws when its
                // text is read; that only means trying again.
                try { said = Main(); }
                catch (WebDriverException) { continue; }
                if (said.Contains(expect, StringComparison.Ordinal)) return;
            }
            // Reached only when time is up; asserting on the last text read puts what the page
            // really said into the failure message.
            Assert.Contains(expect, said, StringComparison.Ordinal);
        }

        driver.Navigate().GoToUrl(root + "/admin/ui/players");
        // Without a session, a request for an inner page ends at the login form.
        Assert.EndsWith("/admin/login", driver.Url, StringComparison.Ordinal);
        Shot("00-login");
        // The stylesheet is the server's own, so the pages' policy lets it in.
        Assert.Equal("rgb(255, 255, 255)", driver.ExecuteScript("return getComputedStyle(document.body).color") as string);
        driver.FindElement(By.Id("token")).SendKeys("wrong token");
        driver.FindElement(By.CssSelector("button[type=submit]")).Click();
        // The refusal must be on screen before the token field is looked up again, or the real
        // token could be typed into the page that is about to go.
        MainSays("not the admin token");
        driver.FindElement(By.Id("token")).SendKeys(s.AdminToken);
        driver.FindElement(By.CssSelector("main button[type=submit]")).Click();
        Assert.EndsWith("/admin/ui/players", driver.Url, StringComparison.Ordinal);
        MainSays("ann");
        Shot("01-players");

        driver.FindElement(By.LinkText("ann")).Click();
        MainSays("Progress record");
        Shot("02-player");

        // Each entry is a path, a picture name and a text that proves the page has its data, such
        // as the enable_lb setting written by SeedAsync. Numbers 05 and 07 are missing here
        // because the content and gift pages are more than looked at and follow below.
        foreach (var (path, name, expect) in new[]
        {
            ("leaderboard", "03-leaderboard", "The period ends in"),
            ("periods", "04-periods", "claimed"),
            ("settings", "06-settings", "enable_lb"),
            ("reports", "08-reports", "Answer: 14"),
            ("analytics", "09-analytics", "The first level"),
        })
        {
            driver.Navigate().GoToUrl(root + "/admin/ui/" + path);
            MainSays(expect);
            Shot(name);
        }

        driver.Navigate().GoToUrl(root + "/admin/ui/content");
        // Typing a path into a file input selects that file without opening a dialog.
        driver.FindElement(By.CssSelector("input[type=file]")).SendKeys(archive);
        // The header of a logged-in page has a button of its own, so the selector is held to main.
        driver.FindElement(By.CssSelector("main button[type=submit]")).Click();
        MainSays("Published as set 1");
        Shot("05-content");
        // Two different numbers: the server counts this as set 1, while the archive built with
        // Archive(2) carries version 2, and that is what clients are served.
        Assert.Equal(2, JsonNode.Parse(await s.Http.GetStringAsync("content/version_config.json"))!["ver"]!.GetValue<double>());

        driver.Navigate().GoToUrl(root + "/admin/ui/gifts");
        driver.FindElement(By.CssSelector("input[name=audience][value=tag]")).Click();
        driver.FindElement(By.Id("tag_key")).SendKeys("level");
        driver.FindElement(By.Id("tag_value")).SendKeys("12");
        var amount = driver.FindElement(By.Id("amount"));
        // SendKeys adds to what a field already holds, so a preset amount would run into the 250.
        amount.Clear();
        amount.SendKeys("250");
        driver.FindElement(By.Id("preview-button")).Click();
        MainSays("would reach 1 device");
        Assert.Contains("+250", driver.FindElement(By.Id("preview")).Text, StringComparison.Ordinal);
        Shot("07-gift-preview");
        driver.FindElement(By.Id("send-button")).Click();
        MainSays("Sent to 1 device.");

        // Reads the inbox as the device itself, with its own secret, to show that the gift arrived
        // and that the page did not merely say so.
        var inbox = new HttpRequestMessage(HttpMethod.Get, $"push/devices/{device!["device_id"]}/messages");
        inbox.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", device["device_secret"]!.GetValue<string>());
        var messages = (JsonArray)(await TestServer.Body(await s.Http.SendAsync(inbox)))!["messages"]!;
        // Single fails on no message as well as on two, so a gift sent twice is caught too.
        Assert.StartsWith("Extra_Coins|", Assert.Single(messages)!["data"]!["special_gifts"]!.GetValue<string>(), StringComparison.Ordinal);

        // The session cookie is out of the page's reach.
        Assert.Equal("", driver.ExecuteScript("return document.cookie") as string ?? "");
        // This button logs out: the same address that showed the players before now leads back to
        // the login form.
        driver.FindElement(By.CssSelector("header button")).Click();
        driver.Navigate().GoToUrl(root + "/admin/ui/players");
        Assert.EndsWith("/admin/login", driver.Url, StringComparison.Ordinal);
    }

    // Enough of everything that each page has something to show.
    private static async Task SeedAsync(TestServer s)
    {
        var ann = await s.NewPlayerAsync("ann");
        var bob = await s.NewPlayerAsync("bob");
        await s.Db(HttpMethod.Put, "user_progress/" + ann.Uid, ann.IdToken, new JsonObject { ["9|wn"] = 12, ["3|israh"] = false });
        await s.Server.Services.Leaderboard.RunDueAsync();
        await s.Db(HttpMethod.Put, "weekly_leaderboard/" + ann.Uid, ann.IdToken, TestServer.Score(ann, 420));
        await s.Db(HttpMethod.Put, "weekly_leaderboard/" + bob.Uid, bob.IdToken, TestServer.Score(bob, 310));
        var actions = new Admin.AdminActions(s.Server.Services);
        // Closed only after both scores are in. Ann's 420 beats Bob's 310, so she is the one who
        // can claim rank 1 below.
        await actions.ClosePeriodAsync();
        var claim = new HttpRequestMessage(HttpMethod.Post, "functions/ClaimLBReward") { Content = TestServer.Json(new JsonObject { ["rank"] = 1 }) };
        claim.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", ann.IdToken);
        // Checked at once, so a refused claim fails here and not later as a puzzling text missing
        // from a page.
        Assert.Equal(HttpStatusCode.OK, (await s.Http.SendAsync(claim)).StatusCode);
        await Admin.DemoSeed.FillAsync(s.Server.Services, 25);
        await s.Http.PostAsync("reports", TestServer.Json(new JsonObject { ["device_id"] = "d1", ["pn"] = "1", ["content_version"] = "1", ["kind"] = "two_answers", ["text"] = "15 works too?" }));
        await s.Http.PostAsync("reports", TestServer.Json(new JsonObject { ["device_id"] = "d2", ["pn"] = "1", ["content_version"] = "1", ["kind"] = "wrong_picture" }));
        await s.Http.PostAsync("reports", TestServer.Json(new JsonObject { ["device_id"] = "d2", ["pn"] = "2", ["content_version"] = "1", ["kind"] = "too_hard", ["text"] = "no idea" }));
        var now = s.Server.Services.Time.GetUtcNow();
        // Forty devices send one to three events each, spread over the last seven days. For d = 8,
        // 8 % 3 = 2 gives three events with values 0, 1 and 2, and 8 % 7 = 1 dates them one day
        // back. Over the whole loop that makes 79 events.
        for (var d = 0; d < 40; d++)
        {
            var events = new JsonArray();
            for (var i = 0; i <= d % 3; i++)
                events.Add((JsonNode)new JsonObject { ["name"] = "Progress", ["param"] = "Word_Complete", ["value"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture), ["ts"] = now.AddDays(-(d % 7)).ToUnixTimeMilliseconds() });
            await s.Http.PostAsync("analytics/batch", TestServer.Json(new JsonObject { ["device_id"] = "dev" + d, ["stream"] = "engine", ["events"] = events }));
        }
        await actions.WriteSettingsAsync(new JsonObject { ["enable_lb"] = true, ["ads_interval"] = 45, ["custom_flag"] = "x" }, merge: true);
    }
}

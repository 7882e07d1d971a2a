/*
 * Checks how consent is settled at startup, depending on the region, the server's answer, a reply
 * kept from an earlier launch and failures on the way. A test builds a ServicesFixture with a
 * region and mostly a server address, calls Zarkit.StartZarkit and runs frames until the notice
 * shows or consents are ready. Stored values that steer the outcome are put in the key-value store
 * before the fixture is built. What went over the wire is read back from the loopback server, and
 * smaller tests call the id, path and region helpers directly.
 */
using Shredline.Engine.Storage;
using Shredline.Game.Services;

namespace Shredline.Tests.Services;

public class ConsentTests
{
    private const string AppId = "shredline-desktop";
    private const string Ask = """{"obj":{"askForConsent":true}}""";

    /// <summary>
    /// Reads Instance at each use, so a test works with the manager of its own start and not with
    /// one held from before.
    /// </summary>
    private static ConsentManager Consent => ConsentManager.Instance!;

    private static int Gets(LoopbackHttpServer s) => s.Requests.Count(r => r.Method == "GET");

    /// <summary>
    /// GET is the check whether to ask and POST is the player's reply, so the method alone tells
    /// them apart.
    /// </summary>
    private static ReceivedRequest[] Posts(LoopbackHttpServer s) => s.Requests.Where(r => r.Method == "POST").ToArray();

    [Fact]
    public void Outside_the_consent_area_consents_are_ready_inside_Initialize_and_nothing_is_asked()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackAnswer.Json(Ask));
        using var f = new ServicesFixture("US", server.BaseAddress);
        bool readyDuringInitialize = false;
        // The startup log is still empty when the event fires only if consents became ready before
        // the facade logged a first step. The listener must therefore be added before the start.
        ConsentManager.ConsentsReadyEvent.AddListener(() => readyDuringInitialize = Zarkit.StartupLog.Count == 0);

        Zarkit.StartZarkit();

        Assert.True(readyDuringInitialize, "ready before the facade started the consent check");
        Assert.True(Consent.ConsentsReady);
        Assert.True(Consent.HasConsent(ConsentType.advertisements));
        // Gives a stray request a second to reach the server; without it the empty list would
        // prove little.
        f.Seconds(1);
        Assert.Empty(server.Requests);
        Assert.Equal(1, f.Store.GetInt(ConsentManager.ConsentAdsKey));
        Assert.Equal(0, Consent.CheckRequests);
    }

    [Fact]
    public void First_launch_in_DE_with_the_server_unreachable_checks_twice_then_shows_the_German_notice()
    {
        // A closed port refuses the connection, so the first check and its one retry both fail,
        // which makes the count of 2 below.
        using var f = new ServicesFixture("DE", LoopbackHttpServer.ClosedAddress());
        Zarkit.StartZarkit();

        Assert.True(f.RunUntil(() => ConsentNoticePanel.Current is { IsShown: true }));
        Assert.Equal(2, Consent.CheckRequests);
        Assert.False(Consent.ConsentsReady);
        var notice = ConsentNoticePanel.Current!;
        Assert.Equal("Hinweis", notice.Title);
        Assert.Equal("Wenn ich auf \"Akzeptieren\" drücke, bestätige ich, dass ich die Nutzungsbedingungen und die Datenschutzrichtlinie gelesen und akzeptiert habe.", notice.Message);
        Assert.Equal("Akzeptieren", notice.AcceptText);
        Assert.Equal("Datenschutz", notice.PrivacyText);
        Assert.Equal("Nutzungsbedingungen", notice.TosText);
        Assert.True(PMConsentBinding.isConsentVisible);
    }

    [Fact]
    public void A_server_error_is_retried_once_at_once()
    {
        // The body is valid JSON without a flag, which with status 200 would mean that nothing is
        // asked. The notice therefore shows that the status alone makes the check fail.
        using var server = new LoopbackHttpServer(_ => LoopbackAnswer.Json("{}", status: 503));
        using var f = new ServicesFixture("DE", server.BaseAddress);
        Zarkit.StartZarkit();

        Assert.True(f.RunUntil(() => ConsentNoticePanel.Current is { IsShown: true }));
        // Ten more frames leave room for a third check, so the count of 2 shows that the retry is
        // not repeated.
        f.Frames(10);
        Assert.Equal(2, Gets(server));
    }

    [Fact]
    public void After_an_earlier_reply_an_unreachable_server_leads_to_ready_without_a_notice()
    {
        var store = KeyValueStore.InMemory();
        // This flag marks a reply given on an earlier launch. It is the only difference from the
        // first launch in DE, where the same unreachable server leads to the notice.
        store.SetInt(ConsentManager.OfflineConsentSetKey, 1);
        using var f = new ServicesFixture("DE", LoopbackHttpServer.ClosedAddress(), store);
        Zarkit.StartZarkit();

        Assert.True(f.RunUntil(() => Consent.ConsentsReady));
        Assert.Equal(2, Consent.CheckRequests);
        Assert.Null(ConsentNoticePanel.Current);
        Assert.Equal(0, Consent.RepliesSent);
    }

    /// <summary>
    /// A missing obj or askForConsent counts as no. A yes may be a boolean or a string in any
    /// letter case, as the "TRUE" row shows.
    /// </summary>
    [Theory]
    [InlineData("""{"obj":{"askForConsent":false}}""", false)]
    [InlineData("""{"obj":{"askForConsent":"false"}}""", false)]
    [InlineData("""{"obj":{}}""", false)]
    [InlineData("""{"status":"ok"}""", false)]
    [InlineData("""{"obj":{"askForConsent":true}}""", true)]
    [InlineData("""{"obj":{"askForConsent":"true"}}""", true)]
    [InlineData("""{"obj":{"askForConsent":"TRUE"}}""", true)]
    public void The_servers_answer_decides_whether_the_notice_shows(string answer, bool notice)
    {
        using var server = new LoopbackHttpServer(_ => LoopbackAnswer.Json(answer));
        using var f = new ServicesFixture("FR", server.BaseAddress);
        Zarkit.StartZarkit();

        Assert.True(f.RunUntil(() => Consent.ConsentsReady || ConsentNoticePanel.Current is { IsShown: true }));
        // Extra frames after the outcome, so that a second check or an early reply would show in
        // the counts below.
        f.Frames(5);
        Assert.Equal(1, Gets(server));
        Assert.Equal(!notice, Consent.ConsentsReady);
        Assert.Equal(notice, ConsentNoticePanel.Current is { IsShown: true });
        Assert.Empty(Posts(server));
        if (notice) Assert.Equal("Notification", ConsentNoticePanel.Current!.Title);
    }

    [Fact]
    public void A_yes_after_an_earlier_reply_resends_the_reply_and_is_ready_without_a_notice()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(ConsentManager.OfflineConsentSetKey, 1);
        using var server = new LoopbackHttpServer(_ => LoopbackAnswer.Json(Ask));
        using var f = new ServicesFixture("PL", server.BaseAddress, store);
        Zarkit.StartZarkit();

        // Readiness and the arrival of the reply are separate moments, so the wait covers both.
        Assert.True(f.RunUntil(() => Consent.ConsentsReady && Posts(server).Length == 1));
        Assert.Null(ConsentNoticePanel.Current);
    }

    [Fact]
    public void A_consent_region_without_its_own_texts_shows_the_US_notice()
    {
        // ES belongs to the consent area but is not among the languages of ConsentLanguages, so
        // the notice falls back to the US texts.
        using var f = new ServicesFixture("ES", LoopbackHttpServer.ClosedAddress());
        Zarkit.StartZarkit();

        Assert.True(f.RunUntil(() => ConsentNoticePanel.Current is { IsShown: true }));
        var notice = ConsentNoticePanel.Current!;
        Assert.Equal("Notice", notice.Title);
        Assert.Equal("By clicking \"Accept\" I confirm that I have read and accept the Terms of Service and Privacy policy", notice.Message);
        Assert.Equal(("Accept", "Privacy", "TOS"), (notice.AcceptText, notice.PrivacyText, notice.TosText));
    }

    [Fact]
    public void The_check_and_the_reply_go_on_the_wire_byte_for_byte()
    {
        var store = KeyValueStore.InMemory();
        // A fixed raw id makes the hashed user id below predictable; otherwise it would differ on
        // each run.
        store.SetString(ConsentManager.ConsentIdKey, "abcdefghijklmnopqrstuvwx");
        using var server = new LoopbackHttpServer(_ => LoopbackAnswer.Json(Ask));
        // The base address ends in a slash here, yet the targets expected below begin with a
        // single one, so joining must not double it.
        using var f = new ServicesFixture("DE", server.BaseAddress + "/", store);
        Zarkit.StartZarkit();
        Assert.True(f.RunUntil(() => ConsentNoticePanel.Current is { IsShown: true }));

        Assert.True(ConsentNoticePanel.AcceptIfShown());
        Assert.True(f.RunUntil(() => Posts(server).Length == 1));

        // The MD5 of the 24 letters stored above, in lower-case hex. The raw id itself does not
        // appear in the path or the body.
        const string id = "0c0e84cf0bb7a8688e5238dbbc1c3953";
        Assert.Equal(id, Consent.UserConsentId);
        var get = server.Requests.Single(r => r.Method == "GET");
        Assert.Equal($"/rest/consent/user/required/{AppId}/{id}", get.Target);
        var post = Posts(server)[0];
        Assert.Equal("/rest/consent/saveuser", post.Target);
        Assert.Equal("application/vnd.custom-type", post.Headers["Content-Type"]);
        // The body is one form field, data, holding percent-encoded JSON: %7B%22userID%22%3A is
        // {"userID": and %5B%5D is an empty list. It is compared as text, so the order of the JSON
        // fields counts too.
        Assert.Equal(
            "data=%7B%22userID%22%3A%22" + id + "%22%2C%22appID%22%3A%22" + AppId + "%22%2C%22consentIDs%22%3A%5B%5D%2C%22removedIDs%22%3A%5B%5D" +
            "%2C%22changedIDs%22%3A%5B%5D%2C%22notAgreed%22%3A%5B%5D%2C%22acceptedPrivacyPolicy%22%3Atrue%7D",
            post.BodyText);
        Assert.False(post.Headers.ContainsKey("Cookie"));
        Assert.True(Consent.ConsentsReady);
        Assert.Equal(1, f.Store.GetInt(PMConsentBinding.NativeConsentClosedKey));
        // Accepting sets the same flag that the tests of an earlier reply put in the store
        // beforehand.
        Assert.Equal(1, f.Store.GetInt(ConsentManager.OfflineConsentSetKey));
    }

    [Fact]
    public void Path_segments_are_escaped()
    {
        // The slash becomes %2F, so "a/../b c" remains one segment and its dots cannot climb the
        // path; ? and # are escaped so they do not start a query or a fragment.
        Assert.Equal("/rest/consent/user/required/a%2F..%2Fb%20c/x%3Fy%23z", ConsentServer.CheckPath("a/../b c", "x?y#z"));
    }

    [Fact]
    public void The_user_id_is_kept_and_is_the_md5_of_a_24_character_id()
    {
        using var f = new ServicesFixture("US");
        // The first call creates the raw id and keeps it in the store. The second call below has
        // to hash the stored one and so gives the same result.
        string first = ConsentManager.GetUserConsentId();
        string raw = f.Store.GetString(ConsentManager.ConsentIdKey);
        Assert.Equal(24, raw.Length);
        Assert.All(raw, c => Assert.Contains(c, ConsentManager.UserIdAlphabet));
        Assert.Equal(first, ConsentManager.GetUserConsentId());
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal("0c0e84cf0bb7a8688e5238dbbc1c3953", ConsentManager.Md5Hex("abcdefghijklmnopqrstuvwx"));
    }

    /// <summary>
    /// Pairs a kind of bad answer, which the test's handler turns into a response, with the words
    /// its log line must contain.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "oversized", "more than 65536" },
        { "hanging", "did not answer within" },
        { "malformed", "not JSON" },
        { "array", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_ends_on_the_failure_path_with_a_log_line(string kind, string logged)
    {
        using var log = Log.Capture();
        // The oversized answer is well-formed JSON that says false, with 70 * 1024 = 71680
        // characters of padding against a limit of 65536. If it were read all the same, no notice
        // would show. The malformed one breaks off inside the word false.
        using var server = new LoopbackHttpServer(_ => kind switch
        {
            "oversized" => LoopbackAnswer.Json("{\"obj\":{\"askForConsent\":false},\"pad\":\"" + new string('x', 70 * 1024) + "\"}"),
            "hanging" => LoopbackAnswer.Hanging,
            "malformed" => LoopbackAnswer.Json("{\"obj\":{\"askForConsent\":fal"),
            _ => LoopbackAnswer.Json("[1,2]"),
        });
        // Only the hanging peer needs a short wait; the others must answer first even on a busy machine.
        using var f = new ServicesFixture("DE", server.BaseAddress, consentTimeout: kind == "hanging" ? 0.3 : 15);
        Zarkit.StartZarkit();

        Assert.True(f.RunUntil(() => ConsentNoticePanel.Current is { IsShown: true }, maxFrames: 2000));
        // A bad answer is retried once, just like a refused connection.
        Assert.Equal(2, Consent.CheckRequests);
        Assert.True(log.Contains(logged), $"log line with '{logged}'");
    }

    [Fact]
    public void The_notices_links_open_in_the_browser_and_a_notice_that_fails_to_show_settles_consents()
    {
        using (var f = new ServicesFixture("DE", LoopbackHttpServer.ClosedAddress()))
        {
            Zarkit.StartZarkit();
            Assert.True(f.RunUntil(() => ConsentNoticePanel.Current is { IsShown: true }));
            ConsentNoticePanel.Current!.PrivacyButton.OnClick.Invoke();
            ConsentNoticePanel.Current!.TosButton.OnClick.Invoke();
            // The list is compared in order, privacy first, as the buttons were pressed.
            Assert.Equal([Zarkit.GetLocalParameter("Consent_privacyURL"), Zarkit.GetLocalParameter("Consent_tosURL")], f.Browser.Opened);
            ConsentNoticePanel.Current!.AcceptButton.OnClick.Invoke();
            Assert.True(Consent.ConsentsReady);
            Assert.False(ConsentNoticePanel.Current!.IsShown);
        }

        // A second fixture after the first is disposed, so the consent accepted above does not
        // carry over.
        using (var f = new ServicesFixture("DE", LoopbackHttpServer.ClosedAddress()))
        {
            // Must be in place before the start, since the notice is asked for while the frames
            // run.
            PMConsentBinding.Plugin = new FailingNotice();
            int closed = 0;
            Zarkit.StartZarkit();
            // Adding this after the start is early enough: the event is raised only in the frames
            // that follow, once the check has failed.
            ConsentManager.ConsentCloseEvent.AddListener(() => closed++);
            Assert.True(f.RunUntil(() => Consent.ConsentsReady));
            Assert.Equal(1, closed);
            // Consents are settled so that the start can go on, but no reply is sent, as the
            // player accepted nothing.
            Assert.Equal(0, Consent.RepliesSent);
        }
    }

    [Fact]
    public void Region_codes_of_the_consent_area()
    {
        Assert.Equal(46, PMLocalizationManager.ConsentRegions.Count);
        Assert.Contains("EL", PMLocalizationManager.ConsentRegions);
        Assert.Contains("AD", PMLocalizationManager.ConsentRegions);
        Assert.DoesNotContain("US", PMLocalizationManager.ConsentRegions);
        // Compared as a sequence, so a new language or a changed order has to be entered here as
        // well.
        Assert.Equal(["US", "PL", "DK", "NL", "FI", "FR", "DE", "IT", "NO", "PT"], ConsentLanguages.Languages.Select(l => l.lang));
        Assert.Equal("Conditions d'utilisation", ConsentLanguages.For("FR").tos);
        Assert.Equal("Tjenestevilkår", ConsentLanguages.For("NO").tos);
    }

    /// <summary>
    /// Throws instead of showing anything, which puts the consent flow on its path for a notice
    /// that cannot be displayed.
    /// </summary>
    private sealed class FailingNotice : IConsentNoticePlugin
    {
        public void ShowNativePopup(string title, string message, string accept, string privacy, string tos, string privacyURL, string tosURL) =>
            throw new InvalidOperationException("no notice on this device");
    }
}

/*
 * Drives the client's invite-by-e-mail form through its own buttons and fields against a back-end
 * double, and checks both ends: the popup's text in the client, the request log and outbox on the
 * server. A test first calls Connected, which creates the account and logs the client in, then
 * Fill, which opens the form, types and presses send. The double is shared through the collection
 * fixture, so the constructor resets it before each test.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.accounts;
using Varnoce.Tests.net;

namespace Varnoce.Tests.social;

/// <summary>The requests view's e-mail form: checked before it sends, then the back end's outbox and the answer shown.</summary>
[Collection(BackendCollection.Name)]
public class EmailInviteTests
{
    private readonly BackendDouble _server;

    public EmailInviteTests(BackendFixture fixture)
    {
        _server = fixture.Double;
        _server.Reset();
    }

    private LinkApp Connected()
    {
        // The account has to be on the server before ConnectFromStart, and the client's own login
        // then repeats its id and nickname.
        _server.Control("accounts", new { accounts = new object[] { new { id = "701", nickname = "Ana123", email = "ana@example.com", password = "secret1" } } });
        var app = new LinkApp(_server, device: "device-701");
        app.ConnectFromStart("701");
        app.In(() => AccountSteps.LogIn("701", "Ana123"));
        return app;
    }

    private static GameObject Form(LinkApp app) => app.In(() => pf_playerFriends.instance!.NewFriendRequestView!.Find("Popup/Buttons/AddbyEmailFields")!);

    /// <summary>
    /// The whole fill runs as one action on the app. Form calls In again from inside it, so In has
    /// to accept nested calls.
    /// </summary>
    private static void Fill(LinkApp app, string email, string name) => app.In(() =>
    {
        pf_playerFriends.instance!.NewFriendRequestView!.Find("Popup/Buttons/btnAddByEmail")!.GetComponent<Button>()!.onClick.Invoke();
        var form = Form(app);
        form.Find("addFriend_email")!.GetComponent<InputField>()!.text = email;
        form.Find("addFriend_name")!.GetComponent<InputField>()!.text = name;
        form.Find("addFriendSend")!.GetComponent<Button>()!.onClick.Invoke();
    });

    [Theory]
    [InlineData("", "Zoe Rossi", "txtAllFieldsMustBeFilled")]
    [InlineData("zoe@example.com", "", "txtAllFieldsMustBeFilled")]
    [InlineData("zoe.example.com", "Zoe Rossi", "txtInvalidEmailFormat")]
    [InlineData("zoe@example.com", "Zoe", "txtNicknameMustBeMinimumOf4Characters")]
    public void A_form_that_fails_a_check_says_which_and_sends_nothing(string email, string name, string key)
    {
        using var app = Connected();

        Fill(app, email, name);

        // The popup is read straight after the click with no wait, because the form's checks
        // answer within the click itself.
        Assert.Equal(app.In(() => LocalizationService.sGetTextByKey(key)), app.In(ErrorPopUp._ErrorText));
        Assert.Empty(_server.Logged("POST users/SendEmailInvite"));
        Assert.Empty((JArray)_server.Control("outbox"));
    }

    [Fact]
    public void A_sent_invitation_lands_in_the_outbox_says_so_and_empties_the_form()
    {
        using var app = Connected();

        Fill(app, "zoe@example.com", "Zoe Rossi");

        string sentText = app.In(() => LocalizationService.sGetTextByKey("txtInviteHasBeenSentTo")) + " ";
        // The server's answer arrives later, so the wait looks only for the fixed start of the
        // message. The address follows it with markup, which is stripped before the full
        // comparison.
        app.WaitUntil(() => ErrorPopUp._ErrorText().StartsWith(sentText, StringComparison.Ordinal), "the invitation answered");
        Assert.Equal(sentText + "zoe@example.com", RichTextParser.StripTags(app.In(ErrorPopUp._ErrorText)));
        var mail = (JObject)Assert.Single((JArray)_server.Control("outbox"));
        Assert.Equal(("zoe@example.com", "en"), ((string?)mail["to"], (string?)mail["language"]));
        Assert.Single(_server.Logged("POST users/SendEmailInvite"));
        Assert.Equal("", app.In(() => Form(app).Find("addFriend_name")!.GetComponent<InputField>()!.text));
    }
}

/*
 * Fills text fields with very long, control-character, bidirectional and malformed Unicode text,
 * and checks that the forms reading them end in a known state. Both theories draw on the same
 * Floods data. The sign-in theory floods the fields it finds in the scene and then runs login,
 * registration, password reset and reset confirmation one after another on the same screen. The
 * promo theory floods a single code field and presses Apply against a local list with one valid
 * code. Neither expects an exception: the proof is a message or outcome, buttons that respond
 * again, and unchanged player state.
 */
using Tarnholm.Game.Economy;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Tests.Economy;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>Whatever is pasted or typed into the game's fields, every form that reads them ends in one of its own texts.</summary>
public class FloodTests
{
    /// <summary>
    /// The cases are sheer length, the control characters 0 to 31 plus DEL and NEL, embedded NULs
    /// in an otherwise plausible address, right-to-left text with direction overrides, and 5,000
    /// combining marks on one letter followed by a lone high surrogate, which has no valid UTF-8
    /// encoding.
    /// </summary>
    public static TheoryData<string> Floods() => new()
    {
        new string('x', 100_000),
        string.Concat(Enumerable.Range(0, 0x20).Select(c => (char)c)) + "\u007F\u0085",
        "player\0@example.com\0",
        "\u202Eplayer@example.com\u202C \u05E9\u05DC\u05D5\u05DD \u0627\u0644\u0633\u0644\u0627\u0645",
        "e" + new string('\u0301', 5000) + "\u0915\u094D\u0937\uD83D\uDE00\uD800",
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void Every_sign_in_form_takes_a_flood_in_every_field_and_ends_in_its_own_text(string flood)
    {
        using var p = new ProfileWorld();
        // The account is created and signed out first, so the flooded login runs against a store
        // that already holds a user.
        p.Await(() => p.Store.CreateUserWithEmailAndPasswordAsync("player@example.com", "secret-pw"));
        p.Store.SignOut();
        p.ShowSignIn();
        var screen = p.Screen;
        var fields = new List<InputField>();
        p.World.FindObjectsOfType(fields, includeInactive: true);
        // The search includes inactive objects because some forms may be hidden; the minimum count
        // stops the test from passing when few or no fields were found.
        Assert.True(fields.Count >= 8, $"only {fields.Count} fields found");
        p.Run(() =>
        {
            foreach (var field in fields)
            {
                field.SelectAll();
                field.Insert(flood);
            }
        });

        Assert.False(p.Await(() => screen.Login()));
        p.Await(() => screen.RegisterUser());
        // Registration can leave a follow-up login running, which has to finish before the reset
        // steps use the same screen.
        if (p.Auth.FollowUpLogin is { } followUp) p.Finish(followUp);
        p.Await(() => screen.ResetPassword());
        p.Await(() => screen.ConfirmPasswordReset());
        p.World.StepSeconds(0.5);

        Assert.Equal(AuthenticationManager.AuthenticationScene, p.SceneName);
        Assert.Null(p.Auth.User);
        Assert.All(new[] { screen.loginButton, screen.registerButton, screen.resetButton, screen.resetConfirmButton }, b => Assert.True(b.Interactable));
        // Either text is accepted here, whereas registration must end in exactly one.
        Assert.Contains(screen.loginMessage.Value, new[] { AuthenticationManager.LoginFailed, AuthenticationManager.RecordLoadFailed });
        Assert.Equal(AuthenticationManager.RegistrationFailed, screen.registerMessage.Value);
    }

    [Theory]
    [MemberData(nameof(Floods))]
    public void A_flooded_promo_code_is_an_invalid_code(string flood)
    {
        using var e = new EconomyWorld();
        // WELCOME is the one code that would pay out, so a flood mistaken for it would add 500
        // gold to the 100 expected below.
        File.WriteAllText(Path.Combine(e.P.Folder, "promos.json"), """{ "promos": [ { "code": "WELCOME", "gold": 500, "gem": 5, "giftBox": -1 } ] }""");
        var promo = e.Run(() => PromoPanel.Build(e.World.CreateObject("PromoRoot").Transform));
        promo.promoURL = "file:promos.json";
        e.World.Step();

        e.Run(() =>
        {
            promo.inputPromoCode!.SelectAll();
            promo.inputPromoCode.Insert(flood);
        });
        e.Run(promo.ApplyButton);
        e.P.StepUntil(() => !promo.IsApplying);

        Assert.Equal(PromoOutcome.Invalid, promo.LastOutcome);
        Assert.True(promo.applyButton!.Interactable);
        Assert.Equal(100, e.Reloaded().gold);
    }
}

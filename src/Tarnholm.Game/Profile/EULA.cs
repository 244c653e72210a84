using Tarnholm.Game.Menu;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Profile;

/// <summary>
/// The terms gate: until the player accepts the terms of use (preference "eula" = 1) the terms panel comes up at
/// the start of its scene; accepting shows the early-access notice once.
/// </summary>
public sealed class EULA : Component
{
    public const string PreferenceKey = "eula";
    public const string LinkSetting = GameSettingKeys.TermsUrl;

    /// <summary>The address of the terms of use.</summary>
    public string link = "";

    public MenuPanel eulaPanel = null!;
    public MenuPanel openBetaPanel = null!;

    /// <summary>The terms, readable in the game; "Read the terms" opens it.</summary>
    public TermsPanel? termsPanel;

    protected override void Start()
    {
        var services = Require<GameServices>();
        if (link.Length == 0) link = services.Settings.GetString(LinkSetting) ?? "";
        if (services.Preferences.GetInt(PreferenceKey) == 0) eulaPanel.SetOpenImmediate(true);
    }

    public void Agree()
    {
        Require<GameServices>().Preferences.SetInt(PreferenceKey, 1);
        MenuSounds.Click(World);
        eulaPanel.Close();
        openBetaPanel.Open();
    }

    /// <summary>"Read the terms": the terms in their panel, with the web page (<see cref="OpenURL"/>) as an extra when links can be opened.</summary>
    public void ReadTerms()
    {
        if (termsPanel is null)
        {
            OpenURL();
            return;
        }

        termsPanel.Link = link;
        termsPanel.Open();
    }

    /// <summary>Opens the web page of the terms.</summary>
    public void OpenURL()
    {
        var services = Require<GameServices>();
        if (link.Length == 0 || services.UrlOpener is null)
        {
            services.Log.Warn("The terms of use have no address in this build.");
            return;
        }

        services.UrlOpener.Open(link);
    }
}

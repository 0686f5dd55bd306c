using Tiptoe.Engine.Content;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;

namespace Tiptoe.Desktop;

/// <summary>The platform services of a run (settings, analytics, advertising, languages) and the game's own start-up.</summary>
internal static class PlatformStartup
{
    public const string SettingsFileName = "settings.json";
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string LanguageFileName = "language.json";

    /// <summary>Sets up the services from content/settings.json (overridden by the data folder's settings.json), before any scene loads.</summary>
    public static void Configure(ContentDatabase content, string dataFolder, bool noAnalytics)
    {
        GameSettings.Current = GameSettings.Read(content.FullPath(SettingsFileName), Path.Combine(dataFolder, SettingsFileName));
        Analytics.Current = new Analytics(Path.Combine(dataFolder, AnalyticsFileName), enabled: !noAnalytics);
        AdNetwork.Configure(GameSettings.Current.Section<AdNetworkSettings>("ads"));
        Localization.Instance = new Localization(Localization.ReadFolder(content.FullPath("i18n")), Path.Combine(dataFolder, LanguageFileName));
    }

    /// <summary>Runs the game's start-up once the first scene's objects exist: from the start-up scene it goes on to the first real scene; elsewhere it stays.</summary>
    public static void Launch(bool fromStartUpScene)
    {
        if (fromStartUpScene)
        {
            Bootstrapper.Initiailze();
        }
        else
        {
            Bootstrapper.InitializeWithoutSceneChange();
        }
    }
}

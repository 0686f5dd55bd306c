using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

/// <summary>Switches the interface language; the button gives the code ("en" or "ru") in the scene.</summary>
public class LanguageButton : Behaviour
{
    private const string ENGLISH_CODE = "en";
    private const string RUSSIAN_CODE = "ru";
    private const string ENGLISH = "English";
    private const string RUSSIAN = "Russian";

    /// <summary>"ru" makes Russian current, "en" English; any other code (the comparison is exact) does nothing.</summary>
    public void ChangeLanguage(string languageCode)
    {
        switch (languageCode)
        {
            case RUSSIAN_CODE:
                Localization.Instance.SetCurrentLanguage(RUSSIAN);
                break;
            case ENGLISH_CODE:
                Localization.Instance.SetCurrentLanguage(ENGLISH);
                break;
        }
    }
}

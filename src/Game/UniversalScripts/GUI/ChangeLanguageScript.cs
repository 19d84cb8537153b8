using Engine;

namespace Game;

/// <summary>A button that picks one language by its name.</summary>
public class ChangeLanguageScript : Component
{
    public string language = "";

    /// <summary>Switches to this button's language.</summary>
    public void ChangeLanguage()
    {
        var lc = LanguageController.Instance;
        if (lc) lc!.CheckLanguage(language);
    }
}

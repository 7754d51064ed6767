using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Localization;

/// <summary>Binds a text label to a term key: it shows the key's text and follows every language change while enabled.</summary>
public sealed class LocalizedText : Component
{
    private string _term = string.Empty;
    private Action _onLanguageChanged;
    private bool _listening;

    // The handler is made with the label (or its copy), not when a panel first shows it.
    public LocalizedText() => _onLanguageChanged = Apply;

    /// <summary>The term key shown ("setting_title").</summary>
    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? string.Empty;
            Apply();
        }
    }

    /// <summary>The label written to; the text on the same object unless set.</summary>
    public Text? Target { get; set; }

    protected internal override void OnEnable()
    {
        if (!_listening)
        {
            Localizer.LanguageChanged += _onLanguageChanged;
            _listening = true;
        }
        Apply();
    }

    protected internal override void OnDisable() => StopListening();

    protected internal override void OnDestroy() => StopListening();

    protected internal override void OnCloned(Component source)
    {
        _onLanguageChanged = Apply;
        _listening = false;
    }

    /// <summary>Writes the term's text for the current language to the label.</summary>
    public void Apply()
    {
        if (_term.Length == 0) return;
        Text? label = Target ?? SceneObject.GetComponent<Text>();
        if (label != null) label.Value = Localizer.Translate(_term);
    }

    private void StopListening()
    {
        if (!_listening) return;
        Localizer.LanguageChanged -= _onLanguageChanged;
        _listening = false;
    }
}

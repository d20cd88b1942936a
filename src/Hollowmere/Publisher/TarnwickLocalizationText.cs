/*
 * Fills the label from the localisation table when the component starts; UpdateText can be called
 * again to refresh it.
 */
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.UI;

namespace Hollowmere.Publisher;

/// <summary>Localises the text label on its object once, when it starts; a missing key keeps the designer's text.</summary>
public sealed class TarnwickLocalizationText : Component
{
    public enum TextTransformation { AsIs = 0, ToLower = 1, ToUpper = 2 }

    public string key = "";
    public TextTransformation textTransformation = TextTransformation.AsIs;

    private UiText? _textComponent;

    /// <summary>
    /// Looked up on first use and cached; while the lookup gives null, the next read tries again.
    /// </summary>
    public UiText? textComponent => _textComponent ??= GetComponent<UiText>();

    protected override void Start() => UpdateText();

    public void UpdateText()
    {
        var text = TarnwickLocalization.GetLocalizedText(key);
        var label = textComponent;
        // The flag is static, so it is read before another lookup can change it. The label's own
        // text then still passes through the case change below: "Play" with ToUpper becomes
        // "PLAY".
        if (TarnwickLocalization.keyNotFound) text = label?.Text ?? text;
        text = textTransformation switch
        {
            TextTransformation.ToLower => text.ToLowerInvariant(),
            TextTransformation.ToUpper => text.ToUpperInvariant(),
            _ => text,
        };
        if (label != null) label.Text = text;
        else Log.Error("[Tarnwick] No Text component attached!!");
    }
}

using System.Globalization;
using System.Xml;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>Binds a label to a text key; the label follows the current language every frame.</summary>
public class LanguageKey : Component
{
    public enum TextCase { Default = 0, Title = 1, Sentence = 2, Upper = 3, Lower = 4 }
    public enum UICase { Default = 0, Button = 1, Placeholder = 2 }

    public LanguageManager languageManager;
    public string key = "";
    public TextCase textCase;
    public UICase uiCase;
    private bool warned;

    protected override void OnStart()
    {
        languageManager = LanguageManager.Instance;
    }

    protected override void OnFrame() => Apply();

    /// <summary>Writes the key's current text into the label.</summary>
    public void Apply()
    {
        if (string.IsNullOrEmpty(key)) return;
        key = key.Trim(' ');
        LanguageManager manager = languageManager ?? LanguageManager.Instance;
        string text = manager != null ? manager.Translate(key) : LanguageManager.ErrorText;
        Label label = Node.Get<Label>();
        if (label == null) return;
        label.Text = text;
        if (!label.Rich && !warned)
        {
            // Once per label: the warning is about the label, not about each frame it is drawn.
            warned = true;
            MyFunctions.Log("Found a Text component: " + Node.Name, 2);
        }
    }
}

/*
 * Switches a password field between masked and readable text, with each press of the button under
 * showHide changing the field, its icon and isVisible together.
 */
using Database;
using Fieldwise.Engine;
using static Taps;

/// <summary>The show/hide button of a password field.</summary>
public class FormShowHideContent : Component
{
    public Sprites sprites;
    public Node showHide;
    public bool isVisible;

    protected override void OnLoad() => sprites = Sprites.Instance;

    protected override void OnStart()
    {
        Button b = showHide?.GetInChildren<Button>();
        On(b, ChangeVisible);
    }

    public void ChangeVisible()
    {
        TextInput field = Node.GetInChildren<TextInput>();
        Image image = showHide?.GetInChildren<Image>(includeInactive: true);
        // Prefers the child named after the button, so a node "eye" looks for "eyeIcon", and falls
        // back to the first image found.
        Image icon = showHide?.Find(showHide.Name + "Icon")?.Get<Image>() ?? image;
        if (isVisible)
        {
            if (field != null) field.Password = true;
            if (icon != null && sprites != null) icon.Sprite = sprites.FormShowHide(0);
        }
        else
        {
            if (field != null) field.Password = false;
            if (icon != null && sprites != null) icon.Sprite = sprites.FormShowHide(1);
        }
        // Has to start out matching the field: false while masked, or the first press changes
        // nothing visible.
        isVisible = !isVisible;
        field?.ActivateInputField();
    }
}

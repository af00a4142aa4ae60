using Fieldwise.Engine;

/// <summary>
/// Lights the chosen option of a chooser with a green outline, so the choice shows among the
/// options themselves and not only in the header above them.
/// </summary>
public static class ChoiceMark
{
    public const float Thickness = 4;

    public static void Set(Button option, bool chosen)
    {
        Image look = option?.Node?.Get<Image>();
        if (look == null) return;
        look.Outline = chosen ? Kit.C.softGreen : null;
        look.OutlineThickness = Thickness;
    }

    /// <summary>Lights the option at <paramref name="chosen"/> and no other (none for an index outside the list).</summary>
    public static void Only(IReadOnlyList<Button> options, int chosen)
    {
        if (options == null) return;
        for (int i = 0; i < options.Count; i++) Set(options[i], i == chosen);
    }

    public static bool IsLit(Button option) => option?.Node?.Get<Image>()?.Outline != null;
}

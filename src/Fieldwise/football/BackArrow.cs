using Fieldwise.Engine;

/// <summary>The title bar's back arrow of a screen does what the back key does.</summary>
public sealed class BackArrow : Component
{
    public Button button;

    protected override void OnStart()
    {
        if (button != null) button.OnClick += () => Runtime.Enqueue(new KeyPressed(Key.Back));
    }
}

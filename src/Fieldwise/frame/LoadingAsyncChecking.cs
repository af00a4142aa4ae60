/*
 * Copies the shared loadingAsync state onto the panel each frame, so code elsewhere shows or hides
 * the overlay by setting that state alone.
 */
using Database;
using Fieldwise.Engine;
using static Taps;

/// <summary>Busy overlay: shown while an account operation runs.</summary>
public class LoadingAsyncChecking : Component
{
    public SceneCases sceneCases;
    public Node loadingAsyncPanel;

    protected override void OnStart() => sceneCases = SceneCases.Instance;

    protected override void OnFrame()
    {
        if (sceneCases == null || loadingAsyncPanel == null) return;
        loadingAsyncPanel.SetActive(sceneCases.loadingAsync == SceneCases.LoadingAsync.On);
    }
}

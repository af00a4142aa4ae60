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

/// <summary>Shows the no-connection panel while the network cannot be reached.</summary>
public class ConnectionChecking : Component
{
    public Node noConnectionPanel;

    protected override void OnFrame()
    {
        if (noConnectionPanel == null) return;
        noConnectionPanel.SetActive(Runtime.Platform.Network.Reachability == Reachability.NotReachable);
        // Nothing tells the app when the network comes or goes: a resting window looks again each second.
        Runtime.RequestFrameIn(1);
    }
}

/// <summary>The no-connection icon fading out and in without end.</summary>
public class NoConnection : Component
{
    public Node noConnectionIcon;

    protected override void OnStart()
    {
        Image img = noConnectionIcon?.Get<Image>();
        if (img == null) return;
        img.FadeTo(0f, 0.75f).SetEase(Ease.Linear).SetLoops(-1, yoyo: true);
    }
}

/// <summary>Dots that bounce one after the other, over and over.</summary>
public class LoadingDots : Component
{
    public List<Node> dotList = new List<Node>();
    public float repeatTime = 1f;
    public float bounceTime = 0.25f;
    public float bounceHeight = 10f;

    protected override void OnStart()
    {
        float needed = bounceTime * dotList.Count;
        if (repeatTime < needed) repeatTime = needed;
        Bounce();
        Runtime.Steps.Repeat(repeatTime, repeatTime, Bounce, this);
    }

    private void Bounce()
    {
        for (int i = 0; i < dotList.Count; i++)
        {
            Node dot = dotList[i];
            if (dot == null || dot.IsDestroyed) continue;
            float y = dot.Y;
            float half = bounceTime / 2f;
            // Canvas y grows downwards: rising by bounceHeight is a smaller y.
            dot.MoveLocalY(y - bounceHeight, half).SetDelay(bounceTime * i / 2f).SetEase(Ease.OutQuad)
                .OnComplete(() => dot.MoveLocalY(dot.Y + bounceHeight, half).SetEase(Ease.InQuad));
        }
    }
}

/// <summary>A spinner turning at a fixed rate.</summary>
public class Spin : Component
{
    public float rotateSpeed = -200f;
    public Node spinRect;

    protected override void OnFrame()
    {
        Node target = spinRect ?? Node;
        target.Rotation += rotateSpeed * Runtime.Clock.DeltaTime;
        if (target.ActiveInHierarchy) Runtime.RequestFrameIn(0);
    }
}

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
        isVisible = !isVisible;
        field?.ActivateInputField();
    }
}

/// <summary>The circle and tick of a form row, lit while its field holds text.</summary>
public class CheckManagerComplete : Component
{
    public Colors colors;
    public Image circleImage;
    public Image tickIcon;

    protected override void OnLoad() => colors = Colors.Instance;

    protected override void OnStart()
    {
        TextInput field = Node.GetInChildren<TextInput>();
        if (field != null) field.OnValueChanged += Changed;
    }

    private void Changed(string text)
    {
        Colors c = colors ?? Kit.C;
        bool empty = text == "";
        if (circleImage != null) circleImage.Color = empty ? c.circleInactive : c.circleActive;
        if (tickIcon != null) tickIcon.Color = empty ? c.tickInactive : c.tickActive;
    }
}

/// <summary>Hands drags and scrolls on to an outer scroll view, so a control inside it does not stop the scrolling.</summary>
public class FixScrollRect : Component, IDragTarget, IScrollTarget
{
    public ScrollView scrollRect;

    public bool AcceptsDrag => scrollRect != null && IsActiveAndEnabled;
    public void BeginDrag(Vec2 p) => scrollRect?.BeginDrag(p);
    public void Drag(Vec2 p, Vec2 delta) => scrollRect?.Drag(p, delta);
    public void EndDrag(Vec2 p) => scrollRect?.EndDrag(p);
    public void Scroll(float delta) => scrollRect?.Scroll(delta);
}

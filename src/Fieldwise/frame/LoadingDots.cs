using Database;
using Fieldwise.Engine;
using static Taps;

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

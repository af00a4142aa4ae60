using BenchmarkDotNet.Attributes;
using Fieldwise.Engine;

namespace Fieldwise.Bench;

/// <summary>
/// One frame of a screen holding a scrolled list view: the cost must not depend on how many rows the
/// list holds, only on how many are visible.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 12)]
[MemoryDiagnoser]
public class ListViewFrameBench
{
    private sealed class Row : ListRow { public Label Text; }

    private sealed class Scrolled
    {
        public Runtime Rt;
        public ListView List;
        public float Y, Max;

        public Scrolled(int rows)
        {
            Rt = new Runtime(new HeadlessBackend { Draws = true });
            Rt.Screens.Register("List", () => new ListScreen());
            Rt.LoadScreen("List");
            Rt.RunFrame(1 / 60f);
            Rt.RunFrame(1 / 60f);
            List = Rt.FindObjectOfType<ListView>();
            List.RowCount = rows;
            Max = List.ScrollView.MaxScroll;
            Y = Max / 2;
        }

        public void Frame()
        {
            // A few rows further each frame, wrapping, so rows are refilled as a user's scrolling would.
            Y += 37;
            if (Y > Max) Y = 0;
            List.ScrollView.ScrollY = Y;
            Rt.RunFrame(1 / 60f);
        }
    }

    private Scrolled _small, _large;

    [GlobalSetup]
    public void Setup()
    {
        _small = new Scrolled(50);
        _large = new Scrolled(50_000);
    }

    [Benchmark(Baseline = true)]
    public void Frame_50_rows() => _small.Frame();

    [Benchmark]
    public void Frame_50000_rows() => _large.Frame();

    private sealed class ListScreen : Screen
    {
        public override void Build(Node root)
        {
            var n = new Node("list") { StretchWidth = true, StretchHeight = true, Width = 0, Height = -200, Y = 100 };
            root.AddChild(n);
            n.Add<Image>();
            ListView lv = n.Add<ListView>();
            lv.RowHeight = 160;
            lv.CreateRow = parent =>
            {
                var node = new Node("row") { Width = 1000, Height = 160 };
                parent.AddChild(node);
                node.Add<Image>().Color = Color.Rgb(40, 40, 40);
                var label = new Node("rowText") { Width = 800, Height = 100 };
                node.AddChild(label);
                var row = node.Add<Row>();
                row.Text = label.Add<Label>();
                return row;
            };
            lv.FillRow = (r, i) => ((Row)r).Text.Text = "Player number " + i;
        }
    }
}

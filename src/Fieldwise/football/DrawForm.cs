using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>One per-team form row: its number and the field for one manager's name.</summary>
public class DrawForm : Component
{
    public Label numberText;
    public TextInput input;
}

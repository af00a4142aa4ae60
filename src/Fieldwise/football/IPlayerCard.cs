using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;
using static Taps;

/// <summary>
/// The player card a list row opens. The card component of a screen implements it; the list
/// finds it on the screen when the screen starts and does nothing on a tap when there is none.
/// </summary>
public interface IPlayerCard
{
    void SeePlayerDetails(string playerId);
    /// <summary>The card's panel, which the screens' back keys slide out.</summary>
    Node CardPanel { get; }
}

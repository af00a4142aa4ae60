using Mutual;

/// <summary>How a screen controller finds the other controllers of its screen when the screen starts.</summary>
public static class ScreenLookup
{
    /// <summary>
    /// The controller, or null with the warning "Could not access the ... script." when the screen
    /// has none (only the active screen's controllers exist).
    /// </summary>
    public static T Find<T>(string className, Func<T> find) where T : class
    {
        T found = null;
        try { found = find(); }
        catch (Exception e) when (e is InvalidOperationException || e is NullReferenceException) { found = null; }
        if (found == null) MyFunctions.Log("Could not access the " + className + " script.", 2);
        return found;
    }
}

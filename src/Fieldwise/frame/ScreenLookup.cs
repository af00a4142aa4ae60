using Mutual;

/// <summary>How a screen controller finds the other controllers of its screen when the screen starts.</summary>
public static class ScreenLookup
{
    /// <summary>
    /// The controller, or null. A controller that this screen simply does not carry is normal (a list
    /// builder serves several screens) and is not reported; only a lookup that throws is, with the
    /// warning "Could not access the ... script.".
    /// </summary>
    public static T Find<T>(string className, Func<T> find) where T : class
    {
        try
        {
            return find();
        }
        catch (Exception)
        {
            MyFunctions.Log("Could not access the " + className + " script.", 2);
            return null;
        }
    }
}

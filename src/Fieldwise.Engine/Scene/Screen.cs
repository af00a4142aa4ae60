namespace Fieldwise.Engine;

/// <summary>A screen builds its objects in code under the root it is given.</summary>
public abstract class Screen
{
    public abstract void Build(Node root);
}

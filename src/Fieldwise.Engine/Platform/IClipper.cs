namespace Fieldwise.Engine;

/// <summary>Components that clip their node's children (scroll views).</summary>
public interface IClipper { }

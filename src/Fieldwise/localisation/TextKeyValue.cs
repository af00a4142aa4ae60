using System.Globalization;
using System.Xml;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>One text of a language file.</summary>
public class TextKeyValue
{
    public string key;
    public string value;
}

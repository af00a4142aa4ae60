using System.Globalization;
using System.Xml;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>One parsed language file.</summary>
public class Language
{
    public List<TextKeyValue> textKeyValueList = new List<TextKeyValue>();
    public string languageString;
    public int languageId;
    // First entry per key, so a lookup gives what a walk of the list in order would give.
    internal readonly Dictionary<string, string> firstByKey = new Dictionary<string, string>(StringComparer.Ordinal);
}

using System;
using System.Collections.Generic;
using System.Globalization;
using Mutual;

/// <summary>One category of the guide screen and its topic keys, in button order.</summary>
public sealed class GuideCategory
{
    public string key { get; }
    public IReadOnlyList<string> topics { get; }

    public GuideCategory(string key, params string[] topics)
    {
        this.key = key;
        this.topics = topics;
    }
}

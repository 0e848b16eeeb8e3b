using Ironvale.Engine.Core;

namespace Ironvale.Engine.UI;

/// <summary>A UI text label.</summary>
public class Text : Component
{
    private string _value = string.Empty;

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }
}

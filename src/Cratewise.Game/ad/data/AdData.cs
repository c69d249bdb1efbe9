namespace Ad.Data;

/// <summary>A key and its value, readable by anyone and set only by the record itself.</summary>
public class AdData
{
    public AdData(string key, string value)
    {
        this.key = key;
        this.value = value;
    }

    public string key { get; private set; }

    public string value { get; private set; }
}

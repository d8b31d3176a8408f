namespace OrvGame.AD;

/// <summary>Base of every report record: a record writes its entries into a text-keyed dictionary.</summary>
public abstract class IZemroReport
{
    /// <summary>Adds this record's entries to <paramref name="dict"/> and returns it.</summary>
    public virtual Dictionary<string, object?> GetDict(ref Dictionary<string, object?> dict) => dict;
}

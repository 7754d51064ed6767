namespace HarvestIsles.Platform.Storage;

/// <summary>
/// A record that must prepare its fields before it is written (fill lists from a dictionary) or rebuild
/// state after it is read. <see cref="RecordSerializer"/> calls these on the record and on nested records.
/// </summary>
public interface IRecordHooks
{
    void OnBeforeWrite();

    void OnAfterRead();
}

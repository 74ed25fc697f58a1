namespace Game.Data.Csv;

/// <summary>A stored data asset holding a list of rows.</summary>
public abstract class DataConfigBase<T>
{
    public List<T> Data = new();
}

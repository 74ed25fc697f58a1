namespace Game.Data.Csv;

/// <summary>Sample row type of the demonstration: one field of most kinds a cell can hold.</summary>
public sealed class ExampleTestData
{
    public int Data1;
    public Color Data2;
    public int Data3;
    public string Data4 = "";
    public string Data5 = "";
    public System.Numerics.Vector3[]? Data6;
    public (Color, string) Data7;
    public List<(Color, string)>? Data8;

    public override string ToString()
        => $"Data1:{Data1} Data2:{FieldConverter.ConvertToString(Data2)} Data3:{Data3} Data4:{Data4} Data5:{Data5} " +
           $"Data6:{FieldConverter.ConvertToString(Data6)} Data7:{FieldConverter.ConvertToString(Data7)} " +
           $"Data8:{FieldConverter.ConvertToString(Data8)}";
}

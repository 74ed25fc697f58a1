namespace ToolPackage.Tests;

/// <summary>A generator that answers from a script of unit values in [0, 1] (1 reaches the top of each range).</summary>
public sealed class ScriptedRandom : Random
{
    private readonly Queue<double> units;

    public ScriptedRandom(params double[] units) => this.units = new Queue<double>(units);

    public int Draws { get; private set; }

    private double NextUnit()
    {
        Draws++;
        return units.Count > 0 ? units.Dequeue() : 0.5;
    }

    public override long NextInt64(long minValue, long maxValue) => minValue + (long)Math.Round(NextUnit() * (maxValue - 1 - minValue));
    public override int Next(int minValue, int maxValue) => (int)NextInt64(minValue, maxValue);
    public override int Next(int maxValue) => Next(0, maxValue);
    public override double NextDouble() => Math.Min(NextUnit(), 0.9999999);
}

namespace Engine.Physics;

/// <summary>Which layers collide with which (32 x 32, symmetric). Every pair collides until told otherwise.</summary>
public sealed class CollisionMatrix
{
    private readonly uint[] rows = new uint[32];

    public CollisionMatrix()
    {
        Array.Fill(rows, uint.MaxValue);
    }

    /// <summary>Raised after a change, so existing contacts between layers that no longer collide are dropped.</summary>
    internal event Action? Changed;

    public bool Collides(int layerA, int layerB)
        => (uint)layerA < 32 && (uint)layerB < 32 && (rows[layerA] & (1u << layerB)) != 0;

    public void SetCollides(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (collide)
        {
            rows[layerA] |= 1u << layerB;
            rows[layerB] |= 1u << layerA;
        }
        else
        {
            rows[layerA] &= ~(1u << layerB);
            rows[layerB] &= ~(1u << layerA);
        }
        Changed?.Invoke();
    }

    /// <summary>The layers a layer collides with, as a mask.</summary>
    public int MaskOf(int layer)
    {
        Check(layer);
        return unchecked((int)rows[layer]);
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }
}

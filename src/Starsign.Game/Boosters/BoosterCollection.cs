using Starsign.Engine.Scene;
namespace Starsign.Game.Boosters;

/// <summary>
/// The booster catalogue on "DB": for each key, the booster's picture name and what it changes.
/// Four colour boosters (0 to 3) and the eight planets (4 to 11), in the order of the meteor types.
/// </summary>
public sealed class BoosterCollection : Behaviour
{
    public Dictionary<int, Object> objects = null!;

    /// <summary>One modification: what to change (target and type) and how much to add.</summary>
    public struct Mod
    {
        public string target;
        public string type;
        public float modification;

        public Mod(string trg, string typ, float mod)
        {
            target = trg;
            type = typ;
            modification = mod;
        }
    }

    /// <summary>One booster: its picture name and its modifications, applied in order.</summary>
    public struct Object
    {
        public string img;
        public List<Mod> mods;

        public Object(string imga, List<Mod> mds)
        {
            img = imga;
            mods = mds;
        }
    }

    public override void Created()
    {
        objects = new Dictionary<int, Object>();
        Add(0, "ROJO", new("NAVE", "TAMANO", 0.1f), new("NAVE", "VIDA", 1));
        Add(1, "AMARILLO", new("NAVE", "TAMANO", -0.1f), new("NAVE", "VELOCIDAD", 0.05f), new("DISPARO", "VELOCIDAD", 0.05f),
            new("DISPARO", "CADENCIA", -0.01f), new("DISPARO", "DISTANCIA", -0.2f));
        Add(2, "MORADO", new("ENEMIGOS", "TAMANO", 0.1f), new("ENEMIGOS", "VELOCIDAD", -0.05f));
        Add(3, "ROSA", new("DISPARO", "TAMANO", 0.1f), new("DISPARO", "DISTANCIA", 1.5f));
        Add(4, "BoosterMercurio", new("NAVE", "VIDA", 1), new("NAVE", "TAMANO", 0.1f), new("DISPARO", "TAMANO", 0.1f),
            new("DISPARO", "CADENCIA", 0.3f));
        Add(5, "BoosterJupiter", new("NAVE", "VIDA", 2), new("NAVE", "TAMANO", 0.2f), new("DISPARO", "TAMANO", 0.2f),
            new("DISPARO", "CADENCIA", 0.6f));
        Add(6, "BoosterUrano", new("NAVE", "VELOCIDAD", 0.3f), new("NAVE", "TAMANO", -0.1f), new("DISPARO", "VELOCIDAD", -0.03f),
            new("DISPARO", "CADENCIA", -0.3f));
        Add(7, "BoosterNeptuno", new("NAVE", "VELOCIDAD", 0.6f), new("NAVE", "TAMANO", -0.2f), new("DISPARO", "VELOCIDAD", -0.06f),
            new("DISPARO", "CADENCIA", -0.6f));
        Add(8, "BoosterVenus", new("DISPARO", "DANO", -0.5f), new("DISPARO", "TAMANO", -0.2f), new("DISPARO", "VELOCIDAD", 0.03f),
            new("DISPARO", "CADENCIA", -0.3f));
        Add(9, "BoosterSaturno", new("DISPARO", "DANO", -1), new("DISPARO", "TAMANO", -0.4f), new("DISPARO", "VELOCIDAD", 0.06f),
            new("DISPARO", "CADENCIA", -0.6f));
        Add(10, "BoosterMarte", new("DISPARO", "DANO", 1), new("NAVE", "TAMANO", 0.1f), new("DISPARO", "TAMANO", 0.03f),
            new("DISPARO", "CADENCIA", 0.3f));
        Add(11, "BoosterTierra", new("DISPARO", "DANO", 2), new("NAVE", "TAMANO", 0.2f), new("DISPARO", "TAMANO", 0.06f),
            new("DISPARO", "CADENCIA", 0.6f));
    }

    // A new list for every record; boosters made from it share it and never change it.
    private void Add(int key, string img, params Mod[] mods)
    {
        var list = new List<Mod>();
        foreach (var m in mods) list.Add(m);
        objects.Add(key, new Object(img, list));
    }
}

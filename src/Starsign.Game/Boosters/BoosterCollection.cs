using Starsign.Engine;

namespace Starsign.Game.Boosters;

/// <summary>The booster catalogue on "DB": what each booster changes, by key.</summary>
public sealed class BoosterCollection : Behaviour
{
    public Dictionary<int, Object> objects = null!;

    /// <summary>One modification: what to change and by how much.</summary>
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

    /// <summary>One booster: its picture name and its modifications.</summary>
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
}

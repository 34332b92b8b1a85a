using Starsign.Engine.Settings;
namespace Starsign.Input;

/// <summary>What a player can bind a key to.</summary>
public enum KeyAction
{
    SteerLeft, SteerRight, SteerUp, SteerDown,
    Pause, Confirm, Back, Screenshot, Fullscreen,
}

/// <summary>
/// The keyboard bindings: each action has a main key and a second one (which may be empty),
/// kept under "starsign.key.&lt;action&gt;" and "starsign.key.&lt;action&gt;.2". No key ever serves two
/// actions: binding a key that another action holds hands that action this slot's old key.
/// A few keys are the window's own and cannot be bound (<see cref="Reserved"/>).
/// </summary>
public sealed class KeyBindings
{
    public const string KeyPrefix = "starsign.key.";

    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    /// <summary>Tab and Shift walk the menus, Alt goes with Enter for fullscreen, F9 and M are switches.</summary>
    public static readonly IReadOnlySet<Key> Reserved = new HashSet<Key>
    {
        Key.None, Key.Tab, Key.LeftShift, Key.RightShift, Key.LeftAlt, Key.RightAlt, Key.F9, Key.M,
    };

    private static readonly Dictionary<KeyAction, (Key main, Key second)> Defaults = new()
    {
        [KeyAction.SteerLeft] = (Key.Left, Key.A),
        [KeyAction.SteerRight] = (Key.Right, Key.D),
        [KeyAction.SteerUp] = (Key.Up, Key.W),
        [KeyAction.SteerDown] = (Key.Down, Key.S),
        [KeyAction.Pause] = (Key.P, Key.None),
        [KeyAction.Confirm] = (Key.Enter, Key.KeypadEnter),
        [KeyAction.Back] = (Key.Escape, Key.None),
        [KeyAction.Screenshot] = (Key.F12, Key.None),
        [KeyAction.Fullscreen] = (Key.F11, Key.None),
    };

    private readonly Key[,] keys = new Key[Actions.Length, 2];
    private readonly IStoredSettings store;

    public KeyBindings(IStoredSettings store)
    {
        this.store = store;
        Load();
    }

    public Key this[KeyAction action, int slot] => keys[(int)action, slot];

    public static (Key main, Key second) DefaultOf(KeyAction action) => Defaults[action];

    public static string StoredKey(KeyAction action, int slot) =>
        KeyPrefix + char.ToLowerInvariant(action.ToString()[0]) + action.ToString()[1..] + (slot == 0 ? "" : ".2");

    public bool Down(IDeviceInput dev, KeyAction action) => dev.KeyDown(this[action, 0]) || dev.KeyDown(this[action, 1]);

    public bool Pressed(IDeviceInput dev, KeyAction action) => dev.KeyPressed(this[action, 0]) || dev.KeyPressed(this[action, 1]);

    /// <summary>The action a key serves, if any.</summary>
    public KeyAction? ActionOf(Key key, out int slot)
    {
        slot = 0;
        if (key == Key.None) return null;
        foreach (var a in Actions)
            for (int s = 0; s < 2; s++)
                if (keys[(int)a, s] == key)
                {
                    slot = s;
                    return a;
                }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to this slot. A reserved key is refused (false). A key that
    /// another slot holds moves here, and that slot takes this one's old key. A first key always
    /// stays bound: taken by an empty second box, its action's second key steps up to first, and
    /// an action with no second key keeps its only key (false).
    /// </summary>
    public bool Bind(KeyAction action, int slot, Key key)
    {
        if (Reserved.Contains(key) || !Enum.IsDefined(key)) return false;
        var old = keys[(int)action, slot];
        if (ActionOf(key, out int otherSlot) is { } other && (other != action || otherSlot != slot))
        {
            if (otherSlot == 0 && old == Key.None)
            {
                var second = keys[(int)other, 1];
                if (second == Key.None) return false;
                Set(other, 0, second);
                Set(other, 1, Key.None);
            }
            else Set(other, otherSlot, old);
        }
        Set(action, slot, key);
        return true;
    }

    /// <summary>Clears a second key (a main key always stays bound).</summary>
    public void Clear(KeyAction action, int slot)
    {
        if (slot == 1) Set(action, 1, Key.None);
    }

    public void ResetToDefaults()
    {
        foreach (var a in Actions)
        {
            var (main, second) = Defaults[a];
            Set(a, 0, main);
            Set(a, 1, second);
        }
    }

    private void Set(KeyAction action, int slot, Key key)
    {
        keys[(int)action, slot] = key;
        store.SetInt(StoredKey(action, slot), (int)key);
    }

    /// <summary>
    /// Reads the stored keys; anything stored that is unknown, reserved or already taken falls
    /// back to the default, or to nothing when the default is taken too.
    /// </summary>
    private void Load()
    {
        var taken = new HashSet<Key>();
        foreach (var a in Actions)
            for (int s = 0; s < 2; s++)
            {
                var fallback = s == 0 ? Defaults[a].main : Defaults[a].second;
                var key = (Key)store.GetInt(StoredKey(a, s), (int)fallback);
                bool usable = key == Key.None ? s == 1 : Enum.IsDefined(key) && !Reserved.Contains(key) && !taken.Contains(key);
                if (!usable) key = taken.Contains(fallback) ? Key.None : fallback;
                if (key != Key.None) taken.Add(key);
                keys[(int)a, s] = key;
            }
    }
}

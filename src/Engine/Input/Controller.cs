namespace Mindpaw.Engine;

/// <summary>An input device of player 0: the keyboard, the mouse or a joystick.</summary>
public class Controller
{
    internal Controller(int id, string name, ControllerType type)
    {
        this.id = id;
        this.name = name;
        this.type = type;
    }

    /// <summary>Unique for the run; a reconnected pad gets a new id.</summary>
    public int id { get; }
    public string name { get; }
    public ControllerType type { get; }
    public bool isGamepad => type == ControllerType.Joystick;
    public virtual bool isConnected => true;

    public virtual bool GetAnyButton() => type switch
    {
        ControllerType.Keyboard => Input.AnyKeyHeld(),
        ControllerType.Mouse => Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2),
        _ => false,
    };

    public virtual bool GetAnyButtonDown() => type switch
    {
        ControllerType.Keyboard => Input.AnyKeyPressed(),
        ControllerType.Mouse => Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2),
        _ => false,
    };

    public override string ToString() => $"{type} {id} ({name})";
}

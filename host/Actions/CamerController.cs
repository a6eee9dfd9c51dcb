using Engine;

/// <summary>A development aid: the arrow keys slide the camera within two limits; space logs its start x.</summary>
public class CamerController : Behaviour
{
    public float speed = 5f;
    public float clampLeft = -10f;
    public float clampRight = 10f;
    public float cameraX;

    protected override void Awake() => cameraX = Transform.Position.X;

    protected override void Update()
    {
        var p = Transform.Position;
        if (Input.GetKey(Key.Right) && p.X < clampRight) Transform.Position = p with { X = p.X + speed * Time.DeltaTime };
        else if (Input.GetKey(Key.Left) && p.X > clampLeft) Transform.Position = p with { X = p.X - speed * Time.DeltaTime };
        if (Input.GetKeyDown(Key.Space)) Log.Info(cameraX.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

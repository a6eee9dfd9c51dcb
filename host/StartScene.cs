using Engine;

/// <summary>Builds the start scene (build index 0): the bridge, its camera and the idle screen.</summary>
public static class StartScene
{
    public const string Name = "StartScene";

    public static void Build(Scene scene)
    {
        new SceneObject("Main Camera").AddComponent<Engine.Rendering.Camera>().SceneObject.Tag = "MainCamera";
        new SceneObject("Root").AddComponent<Root>();
    }
}

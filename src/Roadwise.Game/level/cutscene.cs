using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// The level-ending showcase. When the player's car drives in it is frozen, the level interface
/// goes away and a new car and a new-theme banner are shown through two cinematic cameras; the
/// level is cleared 12.91 s after the entry. Timeline from the entry: 0.01 s banner and first
/// camera, 3.01 s fade panel, 3.91 s second camera, 12.91 s level cleared. The driving camera is not
/// switched back on. Fires once: it disables its own box shape.
/// </summary>
public sealed class cutscene : Component
{
    /// <summary>The level controller's object, found by name at start.</summary>
    public GameObject? gamecontroller;
    public GameObject? particles;
    public GameObject? newcar;
    public GameObject? camera1;
    public GameObject? camera2;
    public GameObject? followCamera;
    public GameObject? fadepanel;
    public GameObject? blurpanel;
    public GameObject? newtheme;

    protected override void Start()
    {
        gamecontroller = FindController(World);
        Hide(newtheme);
        Hide(blurpanel);
        Hide(fadepanel);
        Hide(newcar);
        Hide(camera1);
        Hide(camera2);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        Hide(particles);
        Show(blurpanel);
        Freeze(BodyOf(other));
        ControllerOn(gamecontroller)?.hideobjects();
        var shape = GetComponent<BoxCollider>();
        if (shape != null) shape.Enabled = false;
        Show(newcar);
        Invoke(nameof(cam1), 0.01f);
    }

    private void cam1()
    {
        Show(newtheme);
        Hide(followCamera);
        Show(camera1);
        Invoke(nameof(fad), 3f);
    }

    private void fad()
    {
        Show(fadepanel);
        Invoke(nameof(dly), 0.9f);
    }

    private void dly()
    {
        Hide(fadepanel);
        Show(camera2);
        Hide(camera1);
        Invoke(nameof(levelclear), 9f);
    }

    private void levelclear()
    {
        Hide(newtheme);
        Hide(blurpanel);
        ControllerOn(gamecontroller)?.LevelCleared();
    }
}

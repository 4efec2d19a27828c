/*
 * Awake looks up four toggles and a warning object, sets each toggle from the current screen
 * orientation, and keeps the references in fields, which the menu method later uses to show or
 * hide them. The GUI_ setters write only Screen.orientation and leave the toggles and the menu's
 * visibility alone.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A menu of four toggles that switch the screen orientation; on the desktop a portrait one turns the window upright.</summary>
/// <remarks>The menu objects must be active in the scene when this wakes: they are found by name and then hidden.</remarks>
public class DeviceScreenOrientation : Behaviour
{
    private GameObject landscapeLeft = null!;
    private GameObject landscapeRight = null!;
    private GameObject portraitUp = null!;
    private GameObject portraitDown = null!;
    private GameObject editorWarningMessage = null!;

    protected override void Awake()
    {
        // A missing object or toggle throws here, leaving the later fields null and the toggles
        // already taken hidden.
        landscapeLeft = TakeToggle("LandscapeLeft", ScreenOrientation.LandscapeLeft);
        landscapeRight = TakeToggle("LandscapeRight", ScreenOrientation.LandscapeRight);
        portraitUp = TakeToggle("PortraitUp", ScreenOrientation.Portrait);
        portraitDown = TakeToggle("PortraitDown", ScreenOrientation.PortraitUpsideDown);
        editorWarningMessage = FindActive("EditorWarningMessage");
        editorWarningMessage.SetActive(false);
    }

    public void GUI_ToggleOrientationMenu()
    {
        Flip(landscapeLeft);
        Flip(landscapeRight);
        Flip(portraitUp);
        Flip(portraitDown);
        // Outside the editor the warning stays as Awake left it, hidden.
        if (Application.isEditor)
        {
            Flip(editorWarningMessage);
        }
    }

    public void GUI_SetScreenOrientation_LandscapeLeft() => Screen.orientation = ScreenOrientation.LandscapeLeft;

    public void GUI_SetScreenOrientation_LandscapeRight() => Screen.orientation = ScreenOrientation.LandscapeRight;

    public void GUI_SetScreenOrientation_PortraitUp() => Screen.orientation = ScreenOrientation.Portrait;

    public void GUI_SetScreenOrientation_PortraitDown() => Screen.orientation = ScreenOrientation.PortraitUpsideDown;

    private static GameObject TakeToggle(string objectName, ScreenOrientation orientation)
    {
        GameObject found = FindActive(objectName);
        Toggle toggle = found.GetComponent<Toggle>()
            ?? throw new InvalidOperationException($"\"{objectName}\" carries no toggle.");
        // Read once at wake: with Portrait current, only "PortraitUp" is set on.
        toggle.isOn = Screen.orientation == orientation;
        // Hidden only after the lookup, which needs an active object; from here on the returned
        // reference is the way to reach it.
        found.SetActive(false);
        return found;
    }

    private static GameObject FindActive(string objectName) =>
        GameObject.Find(objectName)
        ?? throw new InvalidOperationException($"No active object \"{objectName}\" for the orientation menu.");

    /// <summary>
    /// Each item flips from its own state, so items that differ beforehand still differ afterwards.
    /// </summary>
    private static void Flip(GameObject item) => item.SetActive(!item.activeInHierarchy);
}

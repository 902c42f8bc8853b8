using Engine;

namespace Statecraft.Actions;

/// <summary>
/// Writes whether the device is an iPhone (true) or an Android phone (false). On any other
/// platform it writes nothing and stays unfinished, so a machine waiting on it stays put.
/// </summary>
[MachineAction, ActionCategory("Device"), ActionTooltip("Set a Bool value if device is iOS or Android")]
public sealed class IphoneBool : StateAction
{
    public BoolVar deviceIsIos = new();

    protected override void OnEnter()
    {
        switch (PlatformInfo.Current)
        {
            case RuntimePlatform.Android:
                deviceIsIos.Value = false;
                Finish();
                break;
            case RuntimePlatform.IPhone:
                deviceIsIos.Value = true;
                Finish();
                break;
        }
    }
}

using System.Globalization;
using Engine;
using Sdk;

namespace Statecraft.Actions;

/// <summary>Reads one int of the remote configuration into a variable; the default when the key is absent.</summary>
[MachineAction, ActionCategory("Vantor Services"), ActionTooltip("Reads an int of the remote configuration.")]
public sealed class GetRemoteConfigInt : StateAction
{
    [RequiredField] public StringVar keyName = "";
    [RequiredField, VariableOnly] public IntVar storeResult = IntVar.None;
    public IntVar defaultValue = 0;

    protected override void OnEnter()
    {
        var config = SdkServices.Backend.RemoteConfig.AppConfig;
        int value = config.GetInt(keyName.Value, defaultValue.Value);
        storeResult.Value = value;
        Log.Info("Remote Config Result = " + value.ToString(CultureInfo.InvariantCulture));
        Finish();
    }
}

using System.Globalization;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Game.BaseSystem.Android;

namespace GameScript.Simulation.Android;

/// <summary>
/// The publisher SDK of the Android activity, played on the desktop from a <see cref="SimulatedSdkScript"/>: it
/// answers the activity calls RequestLogin, showAd, pay and sendInfoGame on the host's simulated Java side, and
/// sends its answers after their delays (host clock) as a device's Java side does: object name, method name and
/// one string, delivered on the main thread through <see cref="JavaBridge.SendMessage"/>.
/// </summary>
public sealed class SimulatedAndroidSdk : IFrameSystem
{
    private readonly SimulatedSdkScript _script;
    private readonly IClock _clock;
    private readonly List<Pending> _pending = [];
    private readonly List<string> _calls = [];
    private long _sequence;
    private int _adsShown;

    private SimulatedAndroidSdk(SimulatedSdkScript script, IClock clock)
    {
        _script = script;
        _clock = clock;
    }

    /// <summary>The activity calls received, in order, e.g. "RequestLogin()" or "pay(goods|order|...)".</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Messages scheduled and not yet sent.</summary>
    public int PendingMessages => _pending.Count;

    /// <summary>
    /// Starts the SDK on <paramref name="side"/>, the simulated Java side of <paramref name="host"/>; its start
    /// messages are scheduled from now, so install it just before the start-up object that creates the receiver.
    /// </summary>
    public static SimulatedAndroidSdk Install(GameHost host, SimulatedJavaSide side, SimulatedSdkScript script)
    {
        var sdk = new SimulatedAndroidSdk(script, host.Clock);
        side.RegisterActivityMethod("RequestLogin", args => sdk.Answer("RequestLogin", args, 0, sdk.OnRequestLogin));
        side.RegisterActivityMethod("showAd", args => sdk.Answer("showAd", args, 0, sdk.OnShowAd));
        side.RegisterActivityMethod("pay", args => sdk.Answer("pay", args, 1, null));
        side.RegisterActivityMethod("sendInfoGame", args => sdk.Answer("sendInfoGame", args, 1, null));
        host.AddSystem(FramePhase.Input, sdk);
        Log.Info("[SimulatedSDK] started");
        if (script.Start is { } start)
        {
            if (start.Pid != null)
            {
                sdk.Schedule(start.Delay, "SetPid", start.Pid);
            }
            if (start.AdStatus != null)
            {
                sdk.Schedule(start.Delay, "setAdStatus", start.AdStatus);
            }
        }
        return sdk;
    }

    /// <summary>Sends the messages that are due, earliest first, in the order they were scheduled.</summary>
    public void Step()
    {
        var now = _clock.Now;
        while (true)
        {
            var next = -1;
            for (var i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Due <= now && (next < 0 || p.Due < _pending[next].Due || (p.Due == _pending[next].Due && p.Sequence < _pending[next].Sequence)))
                {
                    next = i;
                }
            }
            if (next < 0)
            {
                return;
            }
            var due = _pending[next];
            _pending.RemoveAt(next);
            JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, due.Method, due.Argument);
        }
    }

    private string? Answer(string method, string[] args, int expectedArguments, Action? answer)
    {
        if (args.Length != expectedArguments)
        {
            throw new JavaException($"java.lang.NoSuchMethodError: activity.{method} with {args.Length} argument(s)");
        }
        var call = method + "(" + string.Join(",", args) + ")";
        _calls.Add(call);
        Log.Info("[SimulatedSDK] " + call);
        answer?.Invoke();
        return null;
    }

    private void OnRequestLogin()
    {
        if (_script.Login is not { } login)
        {
            Log.Info("[SimulatedSDK] no login answer scripted");
            return;
        }
        Schedule(login.Delay, "OnPlatformLoginAndroid", login.LoginData);
    }

    private void OnShowAd()
    {
        var answers = _script.ShowAd;
        if (answers.Count == 0)
        {
            Log.Info("[SimulatedSDK] no showAd answer scripted");
            return;
        }
        var answer = answers[Math.Min(_adsShown++, answers.Count - 1)];
        Schedule(answer.Delay, answer.Answer == SimulatedSdkScript.REWARD ? "OnPlatformVideoReward" : "OnPlatformVideoRewardError", "");
    }

    private void Schedule(double delay, string method, string argument)
    {
        // The argument may carry the login token, so only the method is logged.
        Log.Info($"[SimulatedSDK] {method} in {delay.ToString("0.###", CultureInfo.InvariantCulture)} s");
        _pending.Add(new Pending(_clock.Now + delay, _sequence++, method, argument));
    }

    private readonly record struct Pending(double Due, long Sequence, string Method, string Argument);
}

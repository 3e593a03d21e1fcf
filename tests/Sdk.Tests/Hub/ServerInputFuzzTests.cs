/*
 * Feeds generated JSON texts to the two places where the client reads server data:
 * ZetHubHelper.GetServerResult and the remote settings look-ups. FuzzInputs.Run calls the given
 * check for its inputs, and an exception from a reader fails the test as surely as a failed
 * assertion.
 */
using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Hub;
using Quillmoor.Tests.Shared;
using Status = Quillmoor.Sdk.Hub.ZetHub.InitializationStatus;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>Generated hostile answers and stored settings: every reader answers, nothing throws, nothing stored changes.</summary>
public sealed class ServerInputFuzzTests
{
    private static readonly string[] _answerKeys =
        ["ServerReturnCode", "playerId", "abTestId", "abTestGroup", "gameSettings", "settings", "serverTime", "message"];

    private static readonly string[] _settingKeys =
        ["idfaAuthorizationInterval", "idfaAuthorizationEnabled", "idfaAuthorizationHeader", "a", "l", "m"];

    [Fact]
    public void AServerAnswerIsAcceptedOnlyWithCodeZeroAndNeverThrows()
    {
        using var host = new TestHost();
        FuzzInputs.Run(FuzzInputs.Json(_answerKeys), 31, text =>
        {
            // A refused answer needs no further check; returning without an exception is enough.
            if (!ZetHubHelper.GetServerResult(text, out var result))
                return;
            var code = result["ServerReturnCode"];
            // Compared as text because the code may be held as different types: a number 0 and a
            // string "0" both pass.
            Assert.Equal("0", Convert.ToString(code, CultureInfo.InvariantCulture));
        });
    }

    [Fact]
    public void StoredRemoteSettingsAnswerEveryLookUpAndStayAsStored()
    {
        FuzzInputs.Run(FuzzInputs.Json(_settingKeys), 32, text =>
        {
            // Each input gets its own host, disposed before the next, so settings from one text
            // cannot answer for another.
            using var host = new TestHost();
            Prefs.SetString("settings", text);
            var provider = ZetHub.RemoteSettings;
            ZetHub.Status = Status.Failed;
            foreach (var key in _settingKeys)
            {
                // The results are ignored, since any value will do as long as no getter throws.
                provider.HasKey(key);
                provider.GetInt(key, 1);
                provider.GetFloat(key, 1f);
                provider.GetBool(key, true);
                provider.GetString(key, "d");
                provider.GetObject(key, null);
                provider.GetArray<int>(key, [1]);
                provider.GetArray<string>(key, null);
                provider.GetArray<double>(key, null);
            }
            Assert.Equal(text, Prefs.GetString("settings"));
        });
    }
}

// One coin credit, including its save to the disk (temp file flushed to the device, then renamed),
// over a store of a played install's size. Goal: under 2 ms.
using BenchmarkDotNet.Attributes;
using Quillix.Engine;
using Quillix.Game;

namespace Quillix.Benchmarks;

[MemoryDiagnoser]
public class WalletBenchmark
{
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        GameState.ResetAll();
        _folder = Directory.CreateTempSubdirectory("quillix-wallet-").FullName;
        DataFolder.Use(_folder);
        // About as many keys as a player who has been through the missions, the wheel and a sign-in.
        for (var i = 0; i < 80; i++) EncryptedPrefs.SetInt("stat_" + i, i * 37);
        Prefs.User_Name = "A player with a long display name";
        Prefs.Player_ID = "Qx7f3a9c0d1e2b4a6c8e0f1a3b5c7d9e";
        CurrencyController.SetBalance(1000);
    }

    [Benchmark]
    public void CreditBalance() => CurrencyController.CreditBalance(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        GameState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }
}

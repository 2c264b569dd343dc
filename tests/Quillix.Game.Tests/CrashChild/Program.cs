// Credits coins until it is killed, printing each balance once its credit has returned.
// Usage: Quillix.Game.CrashChild <data folder> <amount>
using System.Globalization;
using Quillix.Engine;
using Quillix.Game;

if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
{
    Console.Error.WriteLine("usage: Quillix.Game.CrashChild <data folder> <amount>");
    return 2;
}
DataFolder.Use(args[0]);
Console.WriteLine("start " + CurrencyController.GetBalance().ToString(CultureInfo.InvariantCulture));
while (true)
{
    CurrencyController.CreditBalance(amount);
    Console.WriteLine(CurrencyController.GetBalance().ToString(CultureInfo.InvariantCulture));
}

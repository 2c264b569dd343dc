// Stand-in for the catalogue's run-time hint card while the catalogue is built on another branch; deleted at merge.
using Quillix.Engine;

namespace Quillix.GamePlay;

public sealed record HintData(Sprite? sprite, int value, bool purchased);

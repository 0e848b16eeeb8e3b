// The game's own namespaces follow its folders; every file of the game sees all of them, as it saw one
// namespace before, so a file names the engine namespaces it uses and nothing of its own.
global using Ironvale.AdsService;
global using Ironvale.Audio;
global using Ironvale.CameraInput;
global using Ironvale.Core;
global using Ironvale.Enemies;
global using Ironvale.Insertion;
global using Ironvale.Level;
global using Ironvale.Menus;
global using Ironvale.Tweens;

global using Glowlane.Engine;
global using Glowlane.Engine.Reactive;

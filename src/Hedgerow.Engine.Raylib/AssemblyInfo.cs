namespace Hedgerow.Engine.Raylib;

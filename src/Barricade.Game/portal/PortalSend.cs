using Barricade.Engine.Messaging;
using Barricade.Engine.Scene;

namespace Barricade.Game.Portal;

/// <summary>Sends a required message to an object found by name, with one error line when the object is missing.</summary>
internal static class PortalSend
{
    public static void To(World world, string objectName, string message, MessageArg arg = default)
    {
        var target = world.Find(objectName);
        if (target is null)
        {
            world.Print($"error: message \"{message}\" has no object \"{objectName}\" to go to");
            return;
        }
        target.SendMessage(message, arg);
    }
}

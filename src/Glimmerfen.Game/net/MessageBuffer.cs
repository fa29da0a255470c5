#nullable enable
using System.Text;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Net;

/// <summary>One answer of the game server: the whole response body, under the type name the request expects back.</summary>
public sealed class Message
{
    public const int MsgTypeLen = 2;
    public const int MsgSizeLen = 2;
    public const int MinMsgLen = 4;
    public const int MaxMsgLen = 32768;
    public static readonly Encoding DefaultEncoding = Encoding.UTF8;

    public readonly string mType;
    public int mLength;
    public readonly byte[] mPayload;

    public Message(string type, byte[] payload)
    {
        mType = type;
        mPayload = payload;
    }
}

/// <summary>The answers waiting for the dispatcher, oldest first; its own lock guards enqueue and dequeue.</summary>
public sealed class MessageBuffer
{
    private readonly Queue<Message> messageQueue = new();

    public int Count { get { lock (messageQueue) return messageQueue.Count; } }

    public bool HasMessage() { lock (messageQueue) return messageQueue.Count > 0; }

    /// <summary>The oldest answer, removed; null when none waits.</summary>
    public Message? Take()
    {
        lock (messageQueue) return messageQueue.TryDequeue(out var message) ? message : null;
    }

    /// <summary>Queues a non-empty body as one message.</summary>
    public void DecodeMsg(byte[] bytes, string type)
    {
        GameLog.Log("receiveBytes.Length == " + type + "===" + bytes.Length, nameof(MessageBuffer));
        if (bytes.Length == 0) return;
        lock (messageQueue) messageQueue.Enqueue(new Message(type, bytes));
    }
}

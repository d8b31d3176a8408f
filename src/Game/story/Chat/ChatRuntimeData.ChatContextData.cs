using OrvFramework.Runtime;

namespace OrvGame.WeiChat;

public sealed partial class ChatRuntimeData
{
    /// <summary>
    /// One open trigger, called a conversation: its row, its messages, its progress and the tasks that wait for its
    /// conditions. Once every condition holds it waits for its game hour (when it names one) and then opens.
    /// </summary>
    public sealed class ChatContextData
    {
        public ChatTiggerData chatTiggerData;
        public List<ChatMassageData> chatMassageData;
        public ChatProgressData chatProgressData;
        private readonly LockedEvent<Action<ChatContextData>> onFinishContext = new();
        public List<ITaskBase<TaskType>> taskList = new();

        // The pending wait for the trigger's hour, if any.
        private Action<int>? hourWait;

        public ChatContextData(ChatTiggerData chatTiggerData, List<ChatMassageData> chatMassageData, ChatProgressData chatProgressData)
        {
            this.chatTiggerData = chatTiggerData;
            this.chatMassageData = chatMassageData;
            this.chatProgressData = chatProgressData;
            chatTiggerData.taskEvents ??= new List<TaskEvent>();
        }

        /// <summary>Raised when the conversation's state becomes <see cref="ChatState.Finish"/>.</summary>
        public event Action<ChatContextData>? OnFinishContext
        {
            add => onFinishContext.Add(value);
            remove => onFinishContext.Remove(value);
        }

        /// <summary>
        /// A loop trigger that was finished and tracked again: it waits for the next change to its hour (any hour
        /// when it names none) even when its conditions hold at once, so it cannot reopen in the hour it just closed.
        /// </summary>
        internal bool Rearmed { get; set; }

        internal bool IsLoop => chatTiggerData.tiggerType == ChatTask.循环触发;

        internal bool WaitsForHour => hourWait != null;

        public ChatState ChatState
        {
            get => chatProgressData.chatState;
            set
            {
                if (chatProgressData.chatState == value)
                {
                    return;
                }

                chatProgressData.chatState = value;
                if (value == ChatState.Finish)
                {
                    onFinishContext.Handlers?.Invoke(this);
                }
            }
        }

        /// <summary>At least one message has been read.</summary>
        public bool IsRead => chatProgressData.readID is { Count: > 0 };

        /// <summary>(Re)creates the tasks of the conditions: a sleeping conversation, or at start-up a tracked one too.</summary>
        public void TrackTask(ChatRuntimeData runtimeData, bool isInit)
        {
            ChatState state = chatProgressData.chatState;
            if (state != ChatState.Sleep && !(isInit && state == ChatState.Track))
            {
                return;
            }

            chatProgressData.chatState = ChatState.Track;
            List<TaskEvent> events = chatTiggerData.taskEvents;
            if (chatProgressData.isTigger == null || chatProgressData.isTigger.Count != events.Count)
            {
                chatProgressData.isTigger = Enumerable.Repeat(false, events.Count).ToList();
            }

            if (chatProgressData.taskCurrent == null || chatProgressData.taskCurrent.Count != events.Count)
            {
                chatProgressData.taskCurrent = Enumerable.Repeat(string.Empty, events.Count).ToList();
            }

            ReleaseTask();
            for (int i = 0; i < events.Count; i++)
            {
                if (chatProgressData.isTigger[i])
                {
                    continue;
                }

                int index = i;
                TaskEvent condition = events[i];
                taskList.Add(OrvGameTask.CreateTask(condition.taskType, condition.taskVaule, condition.condition, condition.endValue,
                    static _ => { }, task => TaskMet(runtimeData, index, task), task => TaskMet(runtimeData, index, task),
                    chatProgressData.taskCurrent[i], task => TaskProgress(runtimeData, index, task)));
            }

            if (chatProgressData.isTigger.TrueForAll(met => met))
            {
                WaitForHour(runtimeData);
            }
        }

        /// <summary>Stops every task and a pending wait for the hour.</summary>
        public void ReleaseTask()
        {
            foreach (ITaskBase<TaskType> task in taskList)
            {
                task.Release();
            }

            taskList.Clear();
            if (hourWait != null)
            {
                DayNightManager.OnHourChange -= hourWait;
                hourWait = null;
            }
        }

        /// <summary>Forgets which conditions were met and their saved values.</summary>
        public void ResetTiggerProgress()
        {
            ReleaseTask();
            chatProgressData.isTigger = new List<bool>();
            chatProgressData.taskCurrent = new List<string>();
        }

        /// <summary>Reading starts over: the runtime's cursor at the first message of group 0, nothing read or fired.</summary>
        public void ResetReadProgress(ChatRuntimeData runtimeData)
        {
            runtimeData.readIndex = 0;
            runtimeData.CurGroupID = 0;
            chatProgressData.readID = new List<int>();
            chatProgressData.tiggerID = new List<int>();
        }

        public void Reset()
        {
            ReleaseTask();
            chatProgressData = new ChatProgressData();
        }

        private void TaskMet(ChatRuntimeData runtimeData, int index, ITaskBase<TaskType> task)
        {
            List<bool> flags = chatProgressData.isTigger;
            if (chatProgressData.chatState != ChatState.Track || index >= flags.Count || flags[index])
            {
                return;
            }

            flags[index] = true;
            taskList.Remove(task);
            if (flags.TrueForAll(met => met))
            {
                WaitForHour(runtimeData);
            }

            runtimeData.RaiseProgressDataValueChange();
        }

        private void TaskProgress(ChatRuntimeData runtimeData, int index, ITaskBase<TaskType> task)
        {
            List<string> saved = chatProgressData.taskCurrent;
            string text = OrvGameTask.ProgressText(task);

            // Only a real change is news: plot tasks that watch each other would otherwise echo for ever.
            if (index >= saved.Count || saved[index] == text)
            {
                return;
            }

            saved[index] = text;
            runtimeData.RaiseProgressDataValueChange();
        }

        /// <summary>Every condition holds: open now, or at the trigger's hour.</summary>
        private void WaitForHour(ChatRuntimeData runtimeData)
        {
            // Once opened, or already waiting, there is nothing more to do (a condition met during tracking gets here twice).
            if (chatProgressData.chatState != ChatState.Track || hourWait != null)
            {
                return;
            }

            int hour = chatTiggerData.time;
            int now = GameManager.dayNightManager?.hourInGame ?? -1;
            if (!Rearmed && (hour < 0 || hour == now))
            {
                runtimeData.Open(this);
                return;
            }

            hourWait = changed =>
            {
                if (hour >= 0 && changed != hour)
                {
                    return;
                }

                DayNightManager.OnHourChange -= hourWait;
                hourWait = null;
                runtimeData.Open(this);
            };
            DayNightManager.OnHourChange += hourWait;
        }
    }
}

return "Common/Event"

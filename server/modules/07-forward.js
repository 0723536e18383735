'use strict';
// "simplyForward": a client's notice to one other player, pushed as action + "Response".

const shared = require('../state');
const lobby = require('./07-lobby');
const { text } = require('../values');

const ACTIONS = new Set(['tableInvite', 'gameAlarm', 'gameRefresh', 'gameExpired']);

// A nudge or a refresh request goes at most once a second from one sender to one receiver.
const GAME_NOTICES = new Set(['gameAlarm', 'gameRefresh']);
let lastNotice = new Map(); // "action sender receiver" -> ms

function tooSoon(action, sender, receiver) {
  const key = JSON.stringify([action, sender, receiver]);
  const now = shared.now();
  const last = lastNotice.get(key);
  if (last !== undefined && now - last < 1000) return true;
  lastNotice.set(key, now);
  if (lastNotice.size > 10000) lastNotice = new Map([[key, now]]);
  return false;
}

function refuse(ctx, action, reason) {
  shared.record({ name: 'simplyForward refused', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ action, reason }), ack: null });
}

module.exports = {
  name: '07-forward',

  reset() {
    lastNotice = new Map();
  },

  events: {
    simplyForward(ctx, p) {
      const action = text(p && p.action);
      if (!ACTIONS.has(action)) return refuse(ctx, action, 'not allowed');
      const actionParams = text(p.actionParams);
      // The notice names its sender first: only the bound player may send it.
      if (actionParams.split(',')[0] !== ctx.entry.player) return refuse(ctx, action, 'not the sender');
      const receivers = shared.socketsOfPlayer(text(p.receiverId));
      if (receivers.length === 0) return refuse(ctx, action, 'receiver offline');
      if (action === 'tableInvite') lobby.noteInvite(ctx.entry.player, text(p.receiverId), actionParams);
      // A refresh request goes only to a member of the sender's room, naming that room.
      const game = require('./08-game');
      const data = action === 'gameRefresh' ? game.refreshData(ctx.entry.player, text(p.receiverId))
        : action === 'gameAlarm' ? game.alarmData(ctx.entry.player, text(p.receiverId)) : actionParams;
      if (data === null) return refuse(ctx, action, 'not in one room');
      if (GAME_NOTICES.has(action) && tooSoon(action, ctx.entry.player, text(p.receiverId))) return refuse(ctx, action, 'more than one a second');
      ctx.later(() => {
        for (const e of receivers) e.socket.emit(`${action}Response`, { data });
      });
      return undefined;
    },
  },
};

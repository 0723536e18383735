'use strict';
// "simplyForward": a client's notice to one other player, pushed as action + "Response".

const shared = require('../state');
const lobby = require('./07-lobby');

const ACTIONS = new Set(['tableInvite', 'gameAlarm', 'gameRefresh', 'gameExpired']);

function text(v) {
  if (v === undefined || v === null) return '';
  return typeof v === 'string' ? v : String(v);
}

function refuse(ctx, action, reason) {
  shared.record({ name: 'simplyForward refused', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: JSON.stringify({ action, reason }), ack: null });
}

module.exports = {
  name: '07-forward',

  events: {
    simplyForward(ctx, p) {
      const action = text(p && p.action);
      if (!ACTIONS.has(action)) return refuse(ctx, action, 'not allowed');
      const actionParams = text(p.actionParams);
      // The notice names its sender first: only the bound player may send it.
      if (actionParams.split(',')[0] !== ctx.entry.player) return refuse(ctx, action, 'not the sender');
      const receivers = shared.socketsOfPlayer(text(p.receiverId));
      if (receivers.length === 0) return refuse(ctx, action, 'receiver offline');
      if (action === 'tableInvite') lobby.noteInvite(ctx.entry.player, actionParams);
      // A refresh request goes only to a member of the sender's room, naming that room.
      const data = action === 'gameRefresh' ? require('./08-game').refreshData(ctx.entry.player, text(p.receiverId)) : actionParams;
      if (data === null) return refuse(ctx, action, 'not in one room');
      ctx.later(() => {
        for (const e of receivers) e.socket.emit(`${action}Response`, { data });
      });
      return undefined;
    },
  },
};
